using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

/// <summary>A headless scene, one physics step per frame, single-threaded physics, a clean registry and a registered physics root.</summary>
internal sealed class VoxelScene : IDisposable
{
    public VoxelScene(bool physicsRoot = true)
    {
        Log.Quiet = true;
        ServiceLocator.Clear();
        Host = new HeadlessHost(seed: 3) { FrameTime = 0.02f };
        World = PhysicsWorld.For(Host.Scene);
        World.MultiThreaded = false;
        if (physicsRoot)
        {
            PhysicsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
            ServiceLocator.Register(PhysicsRoot);
        }
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World { get; }
    public PhysicsRoot? PhysicsRoot { get; }

    /// <summary>Runs physics steps (one a frame).</summary>
    public void Steps(int count) => Host.RunFrames(count);

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / 0.02f));

    public void Dispose()
    {
        Host.Dispose();
        ServiceLocator.Clear();
    }
}
