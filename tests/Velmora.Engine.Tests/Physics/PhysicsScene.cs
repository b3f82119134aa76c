/*
 * Gives the physics tests a small world to build and step. The constructor sets up a seeded host
 * and its physics world, the helper methods add objects, Run advances time, and Dispose ends the
 * host. The helpers pass no scene to the objects they make, so tests construct this before any
 * object.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

/// <summary>A headless scene with one physics step per frame and single-threaded (repeatable) stepping.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Log.Quiet = true;
        // At 0.02 s a frame, Run(50) is one second of simulated time.
        Host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        World = PhysicsWorld.For(Host.Scene);
        World.MultiThreaded = false;
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World { get; }

    public void Run(int frames) => Host.RunFrames(frames);

    public GameObject Ground(float top = 0f)
    {
        var ground = new GameObject("Ground");
        // The slab is 1 thick and centred half a unit down, so its upper face lies at top. It has
        // no Rigidbody and stays put.
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    public Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var box = new GameObject(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = box.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        return ball.AddComponent<Rigidbody>();
    }

    public void Dispose() => Host.Dispose();
}
