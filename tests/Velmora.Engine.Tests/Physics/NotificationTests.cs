/*
 * Checks which trigger and collision notifications reach components, on which steps and in what
 * order, and which pairs of colliders are ignored altogether. Each test builds a PhysicsScene,
 * attaches recorders or other listeners, runs a set number of steps and reads the events, each
 * with a kind, the other object's name and a step number. Zone makes the box triggers, and
 * BallFloatingInZone gives a start where a ball has already entered. When a listener is attached
 * matters, and several tests depend on it or on a setting changed between two runs. The group and
 * layer tests judge mainly by where a body comes to rest or how far it falls.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class NotificationTests
{
    /// <summary>
    /// Without a body the trigger is a bare collider; with one it is kinematic, so gravity does not
    /// move it and either kind stays where it was placed.
    /// </summary>
    private static GameObject Zone(Vector3 position, Vector3 size, bool kinematicBody)
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        if (kinematicBody)
        {
            zone.AddComponent<Rigidbody>().IsKinematic = true;
        }

        return zone;
    }

    /// <summary>A ball without gravity at the middle of a listening zone, three steps in.</summary>
    private static (Recorder ZoneLog, Rigidbody Ball) BallFloatingInZone(PhysicsScene scene)
    {
        var log = Zone(Vector3.Zero, new Vector3(2f), kinematicBody: false).AddComponent<Recorder>();
        // The ball overlaps the zone from its first step, so the log holds one enter and three
        // stays afterwards: the entering step also sends a stay.
        var ball = scene.Ball("Ball", Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        scene.Run(3);
        return (log, ball);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_trigger_enters_once_stays_each_step_and_exits_once(bool kinematicZone)
    {
        using var scene = new PhysicsScene();
        var zone = Zone(new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f), kinematicZone);
        var zoneLog = zone.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 3f, 0f), radius: 0.25f);
        ball.UseGravity = false;
        var ballLog = ball.GameObject.AddComponent<Recorder>();
        scene.Run(1);
        // The ball now moves 0.1 m a step. It touches the zone from centre height 0.75 down to
        // −0.75, about 15 steps, and 60 steps carry it well out below.
        ball.Velocity = new Vector3(0f, -5f, 0f);

        scene.Run(60);

        Assert.Equal(1, zoneLog.Count("trigger enter"));
        Assert.Equal(1, zoneLog.Count("trigger exit"));
        Assert.Equal(0, zoneLog.Count("collision enter"));
        var enter = zoneLog.Events.Single(e => e.Kind == "trigger enter").Step;
        var exit = zoneLog.Events.Single(e => e.Kind == "trigger exit").Step;
        var stays = zoneLog.Events.Where(e => e.Kind == "trigger stay").Select(e => e.Step).ToArray();
        // The entering step already sends a stay and the exiting step sends none: enter at 24 and
        // exit at 39 would mean stays 24 to 38.
        Assert.Equal(Enumerable.Range((int)enter, (int)(exit - enter)).Select(s => (long)s), stays);
        Assert.True(stays.Length >= 5, $"1.5 m at 5 m/s is several steps, got {stays.Length}");
        Assert.Equal(zoneLog.Events.Select(e => (e.Kind, e.Step)), ballLog.Events.Select(e => (e.Kind, e.Step)));
        Assert.Equal(-5f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void Bodies_entering_a_trigger_in_one_step_are_told_in_the_order_they_were_made()
    {
        using var scene = new PhysicsScene();
        var zone = Zone(Vector3.Zero, new Vector3(6f, 1f, 6f), kinematicBody: false);
        var log = zone.AddComponent<Recorder>();
        var names = Enumerable.Range(0, 12).Select(i => $"Ball{i}").ToList();
        foreach (var (name, i) in names.Select((n, i) => (n, i)))
        {
            // A grid of 4 by 3, 1.6 apart, keeps the 0.4 wide balls from touching: i = 6 lies at
            // (0.7, 0, −0.4). All start inside the zone and so enter in the same step.
            scene.Ball(name, new Vector3(-2.5f + (i % 4) * 1.6f, 0f, -2f + (i / 4) * 1.6f), radius: 0.2f).UseGravity = false;
        }

        scene.Run(2);

        // Equal runs must hear equal orders; a set's own order changes from process to process.
        Assert.Equal(names, log.Events.Where(e => e.Kind == "trigger enter").Select(e => e.Other));
        Assert.Equal(names, log.Events.Where(e => e.Kind == "trigger stay" && e.Step == log.Events[^1].Step).Select(e => e.Other));
    }

    [Fact]
    public void A_body_resting_asleep_in_a_trigger_keeps_staying()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), kinematicBody: false);
        var log = zone.AddComponent<Recorder>();
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 0f), size: new Vector3(0.5f));

        scene.Run(200);

        Assert.True(box.IsSleeping);
        Assert.Equal(1, log.Count("trigger enter"));
        Assert.Equal(0, log.Count("trigger exit"));
        // Steps are numbered from 0, so the last one run is the count less one. An event there
        // shows that stays kept coming while the box slept.
        Assert.Equal(log.Events.Last().Step, scene.Host.Scene.Clock.FixedStepCount - 1);
    }

    [Theory]
    [InlineData("Zone", 3)]
    [InlineData("Zone", 200)]
    [InlineData("Box", 3)]
    [InlineData("Box", 200)]
    public void A_listener_that_comes_after_a_body_settled_in_a_trigger_hears_it_from_the_next_step(string listener, int settleFrames)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), kinematicBody: false);
        var box = scene.Box("Box", new Vector3(0f, 0.25f, 0f), size: new Vector3(0.5f));
        scene.Run(settleFrames);
        Assert.Equal(settleFrames > 100, box.IsSleeping);

        var log = (listener == "Zone" ? zone : box.GameObject).AddComponent<Recorder>();
        // The count of steps done is also the number of the next step. If it is 200 with the box
        // asleep, enter comes at 201 and stays run from 201 to 204; with the box awake at 3, they
        // run from 3 to 7.
        var first = scene.Host.Scene.Clock.FixedStepCount;
        scene.Run(5);

        // A sleeping body is woken by the first of those steps and tested from the one after.
        var enter = first + (settleFrames > 100 ? 1 : 0);
        var other = listener == "Zone" ? "Box" : "Zone";
        // Everything but stays must be this one event, so a late listener on the box is not told
        // of the ground it already rests on.
        Assert.Equal(new[] { ("trigger enter", other, enter) }, log.Events.Where(e => e.Kind != "trigger stay"));
        Assert.Equal(Enumerable.Range((int)enter, (int)(first + 5 - enter)).Select(s => (long)s), log.Events.Where(e => e.Kind == "trigger stay").Select(e => e.Step));
    }

    [Fact]
    public void A_listener_switched_off_and_on_while_a_body_stays_inside_hears_no_second_enter()
    {
        using var scene = new PhysicsScene();
        var (log, _) = BallFloatingInZone(scene);

        // Three stays come before this, none while disabled and three after, which makes six. The
        // overlap itself never ended, so there is nothing new to enter.
        log.Enabled = false;
        scene.Run(3);
        log.Enabled = true;
        scene.Run(3);

        Assert.Equal(1, log.Count("trigger enter"));
        Assert.Equal(0, log.Count("trigger exit"));
        Assert.Equal(6, log.Count("trigger stay"));
    }

    [Fact]
    public void A_trigger_whose_collider_is_destroyed_ends_quietly()
    {
        using var scene = new PhysicsScene();
        var (log, ball) = BallFloatingInZone(scene);
        Assert.Equal(1, log.Count("trigger enter"));

        // The zone gets neither an exit nor further stays once the ball is gone, so a listener
        // that counts occupants by enter and exit is not told of this departure.
        GameObject.DestroyImmediate(ball.GameObject);
        scene.Run(3);

        Assert.Equal(0, log.Count("trigger exit"));
        Assert.Equal(3, log.Count("trigger stay"));
    }

    [Fact]
    public void Kinematic_triggers_do_not_see_each_other()
    {
        using var scene = new PhysicsScene();
        var a = Zone(Vector3.Zero, Vector3.One, kinematicBody: true).AddComponent<Recorder>();
        // The zones overlap by half their width, so distance cannot explain the empty log.
        Zone(new Vector3(0.5f, 0f, 0f), Vector3.One, kinematicBody: true);

        scene.Run(5);

        Assert.Empty(a.Events);
    }

    [Fact]
    public void A_collision_record_names_the_other_body_with_contacts_and_impact_velocity()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var box = scene.Box("Box", new Vector3(0f, 1.8f, 0f));
        var boxLog = box.GameObject.AddComponent<Recorder>();

        scene.Run(60);

        // The two sides get mirrored records: relative velocity is the listener's minus the
        // other's, about −5 for the box and +5 for the ground, and normals point towards the
        // listener.
        var hit = Assert.Single(boxLog.Collisions);
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.Null(hit.Rigidbody);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        // Fell about 1.3 m: v = sqrt(2 g h) ≈ 5 m/s downwards relative to the ground.
        Assert.InRange(hit.RelativeVelocity.Y, -5.6f, -4.4f);
        Assert.InRange(hit.ContactCount, 1, 4);
        foreach (var contact in hit.Contacts)
        {
            Assert.Equal(0f, contact.Point.Y, 1);
            Assert.True(contact.Normal.Y > 0.99f, "the normal points from the ground to the box");
        }

        var seen = Assert.Single(groundLog.Collisions);
        Assert.Same(box, seen.Rigidbody);
        Assert.InRange(seen.RelativeVelocity.Y, 4.4f, 5.6f);
        Assert.True(seen.GetContact(0).Normal.Y < -0.99f);
        Assert.Equal(0, boxLog.Count("collision exit"));

        // Resting must not have produced an exit. This kick lifts the box more than 1 m in 10
        // steps and ends the contact, once for each side.
        box.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        scene.Run(10);
        Assert.Equal(1, boxLog.Count("collision exit"));
        Assert.Equal(1, groundLog.Count("collision exit"));
    }

    [Fact]
    public void A_reused_collision_record_still_tells_each_side_its_own_contact()
    {
        using var scene = new PhysicsScene();
        scene.World.ReuseCollisionRecords = true;
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var box = scene.Box("Box", new Vector3(0f, 1.8f, 0f));
        var boxLog = box.GameObject.AddComponent<Recorder>();

        scene.Run(60);

        // Both recorders end up holding the same record object, so its present state cannot tell
        // the sides apart. The name and normal checked here were noted during each call; a handler
        // that keeps the record itself would later read whatever was written last.
        Assert.Equal("Ground", Assert.Single(boxLog.Events).Other);
        Assert.Equal("Box", Assert.Single(groundLog.Events).Other);
        Assert.True(Assert.Single(boxLog.FirstNormals).Y > 0.99f, "the box's normal points up from the ground");
        Assert.True(Assert.Single(groundLog.FirstNormals).Y < -0.99f, "the ground's normal points down from the box");
        Assert.Same(boxLog.Collisions[0], groundLog.Collisions[0]);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        using var scene = new PhysicsScene();
        var zone = Zone(Vector3.Zero, new Vector3(2f), kinematicBody: false);
        zone.AddComponent<Throwing>();
        var log = zone.AddComponent<Recorder>();
        var errors = new List<LogEntry>();
        // Log.Received is static and outlives the scene, so finally removes the handler even if a
        // step throws; otherwise later messages would still land in this list. Delegates made
        // twice from errors.Add compare equal, which lets -= find it.
        Log.Received += errors.Add;
        try
        {
            scene.Ball("Ball", Vector3.Zero, 0.25f).UseGravity = false;
            scene.Run(2);
        }
        finally
        {
            Log.Received -= errors.Add;
        }

        Assert.Equal(1, log.Count("trigger enter"));
        Assert.Contains(errors, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void Members_of_one_group_never_collide_but_meet_others()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var lower = scene.Box("Lower", new Vector3(0f, 0.5f, 0f));
        var upper = scene.Box("Upper", new Vector3(0f, 1.6f, 0f));
        var other = scene.Box("Other", new Vector3(3f, 1.6f, 0f));
        var otherBase = scene.Box("OtherBase", new Vector3(3f, 0.5f, 0f));
        // Upper falls through lower, which shares its group, to the ground with its centre at 0.5.
        // Other, in group 8, rests on its base at 1.5.
        lower.CollisionGroup = upper.CollisionGroup = 7;
        other.CollisionGroup = 8;
        otherBase.CollisionGroup = 7;

        scene.Run(100);

        Assert.InRange(upper.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(other.Transform.Position.Y, 1.45f, 1.55f);

        // Joining the group at run time takes effect at once.
        other.CollisionGroup = 7;
        scene.Run(100);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignored_layers_neither_collide_nor_trigger()
    {
        using var scene = new PhysicsScene();
        scene.World.IgnoreLayerCollision(3, 4);
        // The rule is symmetric, set as (3, 4) and read as (4, 3), and leaves layer 3 meeting
        // itself.
        Assert.True(scene.World.GetIgnoreLayerCollision(4, 3));
        Assert.False(scene.World.GetIgnoreLayerCollision(3, 3));
        var ground = scene.Ground();
        ground.Layer = 3;
        var zone = Zone(new Vector3(0f, 3f, 0f), new Vector3(2f), kinematicBody: false);
        zone.Layer = 3;
        var log = zone.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        ball.GameObject.Layer = 4;

        scene.Run(50);

        // In 50 steps, 1 s, free fall takes the ball from 3 to about −1.9, past the ground at 0.
        // It began inside the zone, so an unfiltered pair would have been logged.
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.Empty(log.Events);
    }

    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(5, 4, false)]
    public void A_layer_changed_while_falling_decides_whether_the_ball_lands(int startLayer, int laterLayer, bool lands)
    {
        using var scene = new PhysicsScene();
        scene.World.IgnoreLayerCollision(3, 4);
        var ground = scene.Ground();
        ground.Layer = 3;
        var ball = scene.Ball("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        ball.GameObject.Layer = startLayer;

        scene.Run(5);
        // The ball has dropped only a few centimetres and is still far above the ground, so the
        // layer it has on arrival decides: 4 is ignored by the ground's layer 3, while 5 is not.
        ball.GameObject.Layer = laterLayer;
        scene.Run(100);

        Assert.Equal(lands, ball.Transform.Position.Y > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_switched_to_or_from_trigger_while_a_ball_falls_onto_it_holds_it_or_senses_it(bool becomesTrigger)
    {
        using var scene = new PhysicsScene();
        var slab = Zone(new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), kinematicBody: false);
        var box = slab.GetComponent<BoxCollider>()!;
        // Zone makes a trigger, so the flag is first set to the opposite of its final value, then
        // flipped in mid-air. A solid slab holds the ball at about 0.75; a trigger lets it fall,
        // as no ground lies below.
        box.IsTrigger = !becomesTrigger;
        var log = slab.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 3f, 0f), 0.25f);

        scene.Run(5);
        box.IsTrigger = becomesTrigger;
        scene.Run(60);

        Assert.Equal(!becomesTrigger, ball.Transform.Position.Y > 0f);
        Assert.Equal(becomesTrigger, log.Count("trigger enter") == 1);
        Assert.Equal(!becomesTrigger, log.Count("collision enter") == 1);
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
