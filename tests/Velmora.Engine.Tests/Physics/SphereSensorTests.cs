/*
 * Tests which colliders a SphereSensor reports and when. The Sensor helper puts a sensor and a
 * Recorder on one object, so the sensor's trigger callbacks land in the log. The tests then move,
 * relayer, switch or destroy a target between steps and compare the counts of enter, stay and
 * exit. Several rely on a stay also arriving in the step of the enter, and on a collider that is
 * switched off or destroyed giving no exit.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class SphereSensorTests
{
    private static (SphereSensor Sensor, Recorder Log) Sensor(Vector3 position, float radius, int layerMask = Physics.AllLayers, int group = 0)
    {
        var range = new GameObject("Range");
        range.Transform.Position = position;
        var sensor = range.AddComponent<SphereSensor>();
        sensor.Radius = radius;
        sensor.LayerMask = layerMask;
        sensor.CollisionGroup = group;
        return (sensor, range.AddComponent<Recorder>());
    }

    [Fact]
    public void A_body_passing_through_the_sphere_enters_once_stays_each_step_and_exits_once()
    {
        using var scene = new PhysicsScene();
        var (_, log) = Sensor(Vector3.Zero, 1f);
        var ball = scene.Ball("Ball", new Vector3(-3f, 0f, 0f), radius: 0.25f);
        ball.UseGravity = false;
        scene.Run(1);
        ball.Velocity = new Vector3(5f, 0f, 0f);

        // 60 steps at 5 m/s carry the ball about 6 m, from -3 to near 3, so it is clear of the
        // sphere at the end.
        scene.Run(60);

        Assert.Equal(1, log.Count("trigger enter"));
        Assert.Equal(1, log.Count("trigger exit"));
        var enter = log.Events.Single(e => e.Kind == "trigger enter").Step;
        var exit = log.Events.Single(e => e.Kind == "trigger exit").Step;
        // Inside while the ball's surface is within 1 m: 2.5 m of travel at 5 m/s, 25 steps.
        Assert.InRange(exit - enter, 24, 26);
        // Stays must run without gaps from the step of the enter up to, but not including, that of
        // the exit. An enter at step 18 and an exit at 43 need stays at 18 to 42.
        Assert.Equal(Enumerable.Range((int)enter, (int)(exit - enter)).Select(s => (long)s), log.Events.Where(e => e.Kind == "trigger stay").Select(e => e.Step));
        Assert.All(log.Events, e => Assert.Equal("Ball", e.Other));
    }

    public static TheoryData<string, bool> Targets => new()
    {
        // what sits 0.8 m from the sensor's centre, whether a 1 m sensor on layer 3, group 5 sees it
        { "static box on layer 3", true },
        { "trigger on layer 3", true },
        { "box on layer 4", false },
        { "body of group 5", false },
        { "body of group 6", true },
        { "box just out of reach", false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void It_sees_its_layers_but_not_its_own_group(string target, bool seen)
    {
        using var scene = new PhysicsScene();
        // The mask holds one bit per layer, so 1 << 3 selects layer 3 alone.
        var (_, log) = Sensor(Vector3.Zero, 1f, layerMask: 1 << 3, group: 5);
        var thing = new GameObject("Thing") { Layer = target == "box on layer 4" ? 4 : 3 };
        // The box is 0.5 wide, so its near face lies 0.25 before its centre: 1.05 puts it at 0.8,
        // inside the 1 m radius, and 1.3 puts it at 1.05, just outside.
        thing.Transform.Position = new Vector3(target == "box just out of reach" ? 1.3f : 1.05f, 0f, 0f);
        var box = thing.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f);
        box.IsTrigger = target == "trigger on layer 3";
        if (target.StartsWith("body"))
        {
            var body = thing.AddComponent<Rigidbody>();
            // Kinematic, so gravity does not move the body out of place during the steps.
            body.IsKinematic = true;
            body.CollisionGroup = target == "body of group 5" ? 5 : 6;
        }

        scene.Run(3);

        Assert.Equal(seen ? 1 : 0, log.Count("trigger enter"));
        // Three steps give three stays, since the first step brings both the enter and a stay.
        Assert.Equal(seen ? 3 : 0, log.Count("trigger stay"));
    }

    [Fact]
    public void A_collider_moved_onto_a_seen_layer_enters_and_moved_off_exits()
    {
        using var scene = new PhysicsScene();
        var (_, log) = Sensor(Vector3.Zero, 1f, layerMask: 1 << 3);
        var thing = new GameObject("Thing") { Layer = 4 };
        thing.AddComponent<SphereCollider>().Radius = 0.2f;
        scene.Run(2);
        Assert.Equal(0, log.Count("trigger enter"));

        // Nothing moves here. The change of layer alone has to bring the collider into the
        // sensor's view, and later out of it.
        thing.Layer = 3;
        scene.Run(2);
        Assert.Equal(1, log.Count("trigger enter"));

        thing.Layer = 4;
        scene.Run(2);
        Assert.Equal(1, log.Count("trigger exit"));
    }

    [Fact]
    public void A_seen_collider_that_is_destroyed_ends_quietly()
    {
        using var scene = new PhysicsScene();
        var (_, log) = Sensor(Vector3.Zero, 1f);
        var thing = new GameObject("Thing");
        thing.AddComponent<SphereCollider>().Radius = 0.2f;
        scene.Run(2);

        GameObject.DestroyImmediate(thing);
        scene.Run(2);

        Assert.Equal(1, log.Count("trigger enter"));
        Assert.Equal(0, log.Count("trigger exit"));
        // Both stays date from before the destruction, and the two steps after it add none.
        Assert.Equal(2, log.Count("trigger stay"));
    }

    [Fact]
    public void A_seen_collider_stays_seen_through_changes_of_body_and_is_gone_while_switched_off()
    {
        using var scene = new PhysicsScene();
        var (_, log) = Sensor(Vector3.Zero, 1f, layerMask: 1 << 3);
        var thing = new GameObject("Thing") { Layer = 3 };
        var body = thing.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sphere = thing.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        // Colliders of an unseen layer changing bodies meanwhile, as chunks do at every break.
        var chunk = new GameObject("Chunk") { Layer = 4 };
        chunk.AddComponent<BoxCollider>();
        var chunkBody = chunk.AddComponent<Rigidbody>();
        chunkBody.IsKinematic = true;
        scene.Run(2);

        // Holds running totals after each change, not the events of that change alone.
        var counts = new List<(int Enters, int Exits, int Stays)>();
        foreach (var change in new Action[]
                 {
                     () => body.Enabled = false,
                     () => sphere.Enabled = false,
                     () => sphere.Enabled = true,
                     () => body.Enabled = true,
                     () => GameObject.DestroyImmediate(sphere),
                 })
        {
            change();
            // Off for one step and on for the next, the chunk changes bodies twice a round and
            // ends as it began. None of this may show in the counts.
            chunkBody.Enabled = !chunkBody.Enabled;
            scene.Run(1);
            chunkBody.Enabled = !chunkBody.Enabled;
            scene.Run(1);
            counts.Add((log.Count("trigger enter"), log.Count("trigger exit"), log.Count("trigger stay")));
        }

        // On a static body it is still there; switched off it is gone without an exit (as when
        // destroyed), back on it enters again, and taken back by its rigid body it stays.
        Assert.Equal(new[] { (1, 0, 4), (1, 0, 4), (2, 0, 6), (2, 0, 8), (2, 0, 8) }, counts);
    }
}
