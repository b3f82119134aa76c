namespace Velmora.Engine;

/// <summary>
/// What a scene draws: the live cameras, lights, renderers and particle systems, registered as they
/// are enabled. The window host walks these lists each frame instead of searching the object tree.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<RenderBatchGroup> _batchGroups = new();
    private readonly List<RenderBatchSet> _batchSets = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    public IReadOnlyList<RenderBatchGroup> BatchGroups => _batchGroups;
    public IReadOnlyList<RenderBatchSet> BatchSets => _batchSets;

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
