/*
 * Builds the same falling pile of boxes three times, twice with multithreading on and once with it
 * off, and requires identical results. Pile makes a fresh scene for each run and returns the
 * recorders' events as text plus the final positions. The test compares both exactly, with no
 * tolerance.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class DeterminismTests
{
    // A pile of boxes tumbling through a trigger onto the ground: hundreds of contacts and overlaps a
    // step, met by the workers in a different order each run.
    private static (string Log, Vector3[] Positions) Pile(bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 1f, 6f);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 300; i++)
        {
            // Integer division lays out layers of 6 by 6, 0.9 apart: i = 100 gives column 4, row
            // 4, layer 2, so (1.35, 4.8, 1.35).
            var position = new Vector3(i % 6 * 0.9f - 2.25f, 3f + i / 36 * 0.9f, i / 6 % 6 * 0.9f - 2.25f);
            var body = scene.Box($"Box {i}", position, new Vector3(0.6f));
            body.Rotation = MathX.Euler(i * 7f, i * 13f, 0f);
            bodies.Add(body);
        }

        scene.Run(150);

        var log = string.Join("\n", groundLog.Events.Concat(zoneLog.Events).Select(e => $"{e.Step} {e.Kind} {e.Other}"));
        return (log, bodies.Select(b => b.Position).ToArray());
    }

    [Fact]
    public void Equal_scenes_step_to_the_same_poses_and_notifications_on_any_number_of_threads()
    {
        var first = Pile(multiThreaded: true);
        var second = Pile(multiThreaded: true);
        var single = Pile(multiThreaded: false);

        // Two empty logs would also be equal, so the pile must first be shown to have reached both
        // zone and ground.
        Assert.Contains("trigger enter", first.Log);
        Assert.Contains("collision enter", first.Log);
        Assert.Equal(first.Log, second.Log);
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Log, single.Log);
        Assert.Equal(first.Positions, single.Positions);
    }
}
