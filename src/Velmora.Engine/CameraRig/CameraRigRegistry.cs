namespace Velmora.Engine;

/// <summary>The scene's live virtual cameras, in the order they were enabled.</summary>
public sealed class CameraRigRegistry
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _nextStamp;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The live camera of highest priority; on a tie the one enabled last.</summary>
    public VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        foreach (var camera in _cameras)
        {
            if (best is null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.EnableStamp > best.EnableStamp))
            {
                best = camera;
            }
        }

        return best;
    }

    internal void Add(VirtualCamera camera)
    {
        camera.EnableStamp = _nextStamp++;
        _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    public static CameraRigRegistry Of(Scene scene) => scene.Service<CameraRigRegistry>();
}
