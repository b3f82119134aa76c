/*
 * Steps a falling box five times with the world's multithreading on, then checks that the step
 * pool holds exactly StepThreads.Count threads and that this count lies from 1 to
 * StepThreads.Limit.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class StepThreadsTests
{
    [Fact]
    public void A_multithreaded_step_works_on_the_limited_pool_not_on_one_thread_per_processor()
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = true;
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0f, 2f, 0f));

        scene.Run(5);

        Assert.Equal(StepThreads.Count, StepThreads.PoolThreads);
        Assert.InRange(StepThreads.Count, 1, StepThreads.Limit);
        Assert.True(box.Position.Y < 2f, "the box fell while stepped on the pool");
    }
}
