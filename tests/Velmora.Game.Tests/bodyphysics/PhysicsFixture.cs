using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.bodyphysics;

/// <summary>A headless scene with one physics step per frame and single-threaded stepping.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Log.Quiet = true;
        Host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        PhysicsWorld.For(Host.Scene).MultiThreaded = false;
    }

    public HeadlessHost Host { get; }

    public long Step => Host.Scene.Clock.FixedStepCount;

    public void Run(int frames) => Host.RunFrames(frames);

    /// <summary>A static trigger box with a relay beside it.</summary>
    public Utilities.CollisionEventHandlersBroadcast TriggerZone(Vector3 position, Vector3 size)
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone.AddComponent<Utilities.CollisionEventHandlersBroadcast>();
    }

    /// <summary>A gravity-free ball moving at <paramref name="velocity"/> from the first step on.</summary>
    public Rigidbody Ball(string name, Vector3 position, Vector3 velocity, float radius = 0.1f, string tag = GameObject.UntaggedTag)
    {
        var ball = new GameObject(name) { Tag = tag };
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.AddForce(velocity, ForceMode.VelocityChange);
        return body;
    }

    public void Dispose() => Host.Dispose();
}
