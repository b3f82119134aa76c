namespace Velmora.Engine;

/// <summary>
/// What a scene draws: the live cameras, lights, renderers and particle systems, registered as they
/// are enabled. The window host walks these lists each frame instead of searching the object tree.
/// </summary>
public sealed class RenderRegistry
{
    private readonly RegisteredList<Camera> _cameras = new();
    private readonly RegisteredList<Light> _lights = new();
    private readonly RegisteredList<Renderer> _renderers = new();
    private readonly RegisteredList<ParticleSystem> _particleSystems = new();
    private readonly RegisteredList<RenderBatchGroup> _batchGroups = new();
    private readonly RegisteredList<RenderBatchSet> _batchSets = new();

    public IReadOnlyList<Camera> Cameras => _cameras.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems.Items;
    public IReadOnlyList<RenderBatchGroup> BatchGroups => _batchGroups.Items;
    public IReadOnlyList<RenderBatchSet> BatchSets => _batchSets.Items;

    /// <summary>Ambient light added to every lit surface.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.38f, 0.45f);

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(Light light) => _lights.Add(light);
    internal void Remove(Light light) => _lights.Remove(light);
    internal void Add(Renderer renderer) => _renderers.Add(renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);
    internal void Add(ParticleSystem system) => _particleSystems.Add(system);
    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);
    internal void Add(RenderBatchGroup group) => _batchGroups.Add(group);
    internal void Remove(RenderBatchGroup group) => _batchGroups.Remove(group);
    internal void Add(RenderBatchSet set) => _batchSets.Add(set);
    internal void Remove(RenderBatchSet set) => _batchSets.Remove(set);

    public static RenderRegistry Of(Scene scene) => scene.Service<RenderRegistry>();
}
