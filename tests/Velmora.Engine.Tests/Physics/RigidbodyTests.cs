/*
 * Tests rigid bodies through what they do in a stepped scene: falling, forces, drag, sleeping,
 * parenting, and the mass and ownership of colliders. Each test builds its own PhysicsScene, sets
 * bodies up, runs a number of 0.02 s steps and reads positions, velocities or logged events. Many
 * run one step before they push or measure, so that the bodies are already part of the simulation.
 * Gravity and drag are switched off where they would blur the expected number.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class RigidbodyTests
{
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(20f, 0f)] // fast enough to cross the ground in one step without a solid contact
    [InlineData(3f, 30f)]
    public void A_falling_box_comes_to_rest_on_the_ground(float height, float yaw)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0f, height, 0f));
        box.Transform.Rotation = MathX.Euler(0f, yaw, 0f);

        // 5 s is ample: the fall from 20 m takes about 2 s, and the rest is for settling.
        scene.Run(250);

        // A unit box rests with its centre half a unit above the ground at 0. Turning it about y
        // leaves that height alone.
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f);
        // The pose simulated by the body must also have been written to the transform, exactly.
        Assert.Equal(box.Transform.Position, box.Position);
    }

    public static TheoryData<bool> RigidbodyStarts => new() { true, false };

    // Built in one template: the collider starts before the rigid body that will carry it.
    [Theory]
    [MemberData(nameof(RigidbodyStarts))]
    public void A_collider_built_before_its_rigid_body_goes_with_it_or_stands_if_the_body_never_starts(bool starts)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = new Template("Crate", root =>
        {
            root.AddComponent<BoxCollider>();
            if (!starts)
            {
                // Starts between the two and switches the rigid body off before it starts.
                root.AddComponent<BodySwitch>();
            }

            root.AddComponent<Rigidbody>();
        }).Instantiate(new Vector3(0f, 3f, 0f), Quaternion.Identity);
        // The ball shows where the crate's collider really is. Resting on top, its centre is the
        // crate's centre plus 0.5 plus its radius 0.25: 1.25 on a fallen crate, 3.75 on a standing
        // one.
        var ball = scene.Ball("Ball", new Vector3(0f, 6f, 0f), radius: 0.25f);

        scene.Run(100);

        // A crate that falls lands on the ground; one left standing holds the ball up at its top.
        Assert.InRange(crate.Transform.Position.Y, (starts ? 0.5f : 3f) - 0.05f, (starts ? 0.5f : 3f) + 0.05f);
        Assert.InRange(ball.Transform.Position.Y, (starts ? 1.25f : 3.75f) - 0.05f, (starts ? 1.25f : 3.75f) + 0.05f);
    }

    private sealed class BodySwitch : Component
    {
        /// <summary>
        /// Needs the rigid body to be on the object already, although the template adds it last. It
        /// therefore relies on Awake being held back until the later component has been added.
        /// </summary>
        protected internal override void Awake() => GetComponent<Rigidbody>()!.Enabled = false;
    }

    [Fact]
    public void Gravity_can_be_switched_off_and_a_kinematic_body_can_be_released()
    {
        using var scene = new PhysicsScene();
        var floating = scene.Ball("Floating", new Vector3(0f, 5f, 0f));
        floating.UseGravity = false;
        var held = scene.Ball("Held", new Vector3(3f, 5f, 0f));
        held.IsKinematic = true;

        scene.Run(25);
        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.Equal(5f, held.Transform.Position.Y, 3);

        // Half a second of free fall covers about 1.2 m, so both balls drop from 5 to below 4 once
        // released.
        held.IsKinematic = false;
        floating.UseGravity = true;
        scene.Run(25);
        Assert.True(held.Transform.Position.Y < 4f);
        Assert.True(floating.Transform.Position.Y < 4f);
    }

    /// <summary>
    /// Force and Impulse divide by the mass, while Force and Acceleration also scale with the step
    /// of 0.02 s. A push of 10 on mass 2 thus gives 0.1, 0.2, 5 and 10.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected speed after one step for a push of 10 along x
        { ForceMode.Force, 2f, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 2f, 10f * 0.02f },
        { ForceMode.Impulse, 2f, 10f / 2f },
        { ForceMode.VelocityChange, 2f, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_in_the_next_step(ForceMode mode, float mass, float expected)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.AngularDrag = 0f;
        ball.Mass = mass;
        scene.Run(1);

        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        // AddForce only queues the push. The velocity changes when the next step applies it.
        Assert.Equal(0f, ball.Velocity.X);
        scene.Run(1);

        Assert.Equal(expected, ball.Velocity.X, 3);
    }

    [Fact]
    public void Drag_is_per_second_whatever_the_step()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Drag = 1f;
        scene.Run(1);
        ball.Velocity = new Vector3(4f, 0f, 0f);

        scene.Run(50);

        // After one second at drag 1 the speed is 4·e⁻¹ = 1.4715. Plainly taking off 2 % per step
        // would leave 4 · 0.98⁵⁰ = 1.457, which rounds differently at two decimals.
        Assert.Equal(4f * MathF.Exp(-1f), ball.Velocity.X, 2);
    }

    [Fact]
    public void A_force_off_the_centre_turns_the_body()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        scene.Run(1);

        // The torque is (0.5, 0, 0) × (0, 0, 1) = (0, -0.5, 0). A unit cube of mass 1 has inertia
        // 1/6, so the spin is near -3 rad/s and the bound of -0.5 is a loose one.
        box.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        scene.Run(1);

        // The push at +x along +z turns the box about -y and moves its centre along +z.
        Assert.True(box.AngularVelocity.Y < -0.5f);
        Assert.Equal(1f, box.Velocity.Z, 3);
    }

    [Fact]
    public void Explosion_pushes_away_from_the_origin_and_nothing_beyond_the_radius()
    {
        using var scene = new PhysicsScene();
        var near = scene.Ball("Near", new Vector3(2f, 0f, 0f));
        var far = scene.Ball("Far", new Vector3(-6f, 0f, 0f));
        var closer = scene.Ball("Closer", new Vector3(0f, 0f, 1f));
        foreach (var ball in new[] { near, far, closer })
        {
            ball.UseGravity = false;
        }

        scene.Run(1);
        foreach (var ball in new[] { near, far, closer })
        {
            // The push falls off linearly to nothing at the radius of 5: at distance 1 it is 10 ·
            // 0.8 = 8, at 2 it is 10 · 0.6 = 6, and the ball at 6 gets none.
            ball.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        }

        scene.Run(1);

        Assert.True(near.Velocity.X > 0f);
        Assert.Equal(0f, near.Velocity.Y, 4);
        Assert.True(closer.Velocity.Z > near.Velocity.X, "the push falls off with distance");
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Equal(10f * (1f - 2f / 5f), near.Velocity.X, 3);
    }

    [Fact]
    public void Explosion_upwards_modifier_lifts()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(2f, 0f, 0f));
        ball.UseGravity = false;
        scene.Run(1);

        // The ball is level with the origin, so any upward speed must come from the modifier of 1.
        // The outward push along x has to remain as well.
        ball.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.VelocityChange);
        scene.Run(1);

        Assert.True(ball.Velocity.Y > 0f);
        Assert.True(ball.Velocity.X > 0f);
    }

    [Fact]
    public void A_resting_body_sleeps_and_wakes_on_a_push()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 0f));
        scene.Run(150);
        Assert.True(box.IsSleeping);

        // 5 m/s for one step lifts the box about 0.1, from 0.5 to near 0.6. Passing 0.55 shows
        // that the push moved the sleeping body in that very step.
        box.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        scene.Run(1);

        Assert.False(box.IsSleeping);
        Assert.True(box.Transform.Position.Y > 0.55f);
    }

    // Set while the body is switched off, as loose chunks have it: the value outlives the library body.
    [Theory]
    [InlineData(null, 40, false)]
    [InlineData(null, 60, true)]
    [InlineData(0.25f, 10, false)]
    [InlineData(0.25f, 20, true)]
    public void A_resting_body_sleeps_once_its_sleep_delay_has_passed(float? delay, int frames, bool asleep)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 0f));
        box.Enabled = false;
        if (delay is { } seconds)
        {
            box.SleepDelay = seconds;
        }

        box.Enabled = true;
        scene.Run(frames);

        Assert.Equal(asleep, box.IsSleeping);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_sleep_delay_is_zero_or_more_finite_seconds(float seconds)
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Box", Vector3.Zero);

        Assert.Throws<ArgumentOutOfRangeException>(() => box.SleepDelay = seconds);
        // A refused value must leave the earlier one in force, here the default.
        Assert.Equal(Rigidbody.DefaultSleepDelay, box.SleepDelay);
    }

    [Theory]
    [InlineData(0.14f)]
    [InlineData(0.08f)]
    public void A_stack_stays_awake_while_its_top_box_still_slides(float speed)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Minimum makes the top contact frictionless whatever the box below has, so the slide
        // neither slows nor drags the stack along.
        var slippery = new PhysicsMaterial { Friction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            boxes.Add(scene.Box($"Box {i}", new Vector3(0f, 0.5f + i, 0f)));
        }

        boxes[2].GetComponent<BoxCollider>()!.Material = slippery;
        scene.Run(50);
        boxes[2].Velocity = new Vector3(speed, 0f, 0f);

        // In 3 s the faster box slides 0.42, less than half its width, so its centre stays over
        // the box below and it does not tip off.
        scene.Run(150);

        // The lower boxes are still, yet must stay awake too, because the box they carry is
        // moving.
        Assert.All(boxes, box => Assert.False(box.IsSleeping));
        Assert.Equal(speed, boxes[2].Velocity.X, 2);
    }

    [Fact]
    public void A_body_falls_asleep_at_rest_and_wakes_without_its_last_drift()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 0f));
        box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Friction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        scene.Run(20);
        // Slow enough to count as rest, unlike the 0.08 m/s of the sliding stack. Without
        // friction, only falling asleep can end this drift.
        box.Velocity = new Vector3(0.03f, 0f, 0f);

        scene.Run(100);
        Assert.True(box.IsSleeping);
        // Sleep must clear the velocity, not merely pause it.
        Assert.Equal(Vector3.Zero, box.Velocity);

        box.WakeUp();
        var asleepAt = box.Position;
        scene.Run(20);

        // Had the drift of 0.03 m/s come back on waking, 20 steps would carry the box 0.012, six
        // times this tolerance.
        Assert.True(Vector3.Distance(asleepAt, box.Position) < 0.002f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        scene.Run(2);

        // Between steps the transform is the input: the next step must take the new place over
        // instead of writing the old one back. With no gravity or speed, the match can be exact.
        ball.Transform.Position = new Vector3(3f, 2f, 1f);
        scene.Run(1);

        Assert.Equal(new Vector3(3f, 2f, 1f), ball.Position);
    }

    [Fact]
    public void What_hangs_below_a_moving_body_moves_with_it_also_under_a_body_left_unwritten_and_a_written_one()
    {
        using var scene = new PhysicsScene();
        var mover = scene.Box("Mover", Vector3.Zero);
        var carried = scene.Box("Carried", new Vector3(0f, 3f, 0f));
        var swinger = scene.Box("Swinger", new Vector3(0f, -3f, 0f));
        foreach (var body in new[] { mover, carried, swinger })
        {
            body.UseGravity = false;
        }

        // The kinematic child is given no motion of its own, whereas the swinger stays dynamic and
        // gets its own velocity below. That gives both kinds of child under one moving parent.
        carried.IsKinematic = true;
        carried.Transform.SetParent(mover.Transform);
        swinger.Transform.SetParent(mover.Transform);
        // ToArray creates the leaves once, here. Left lazy, the query would create new objects
        // each time it was enumerated.
        var leaves = new[] { carried, swinger }.Select(body =>
        {
            var leaf = new GameObject(body.GameObject.Name + " leaf");
            leaf.Transform.SetParent(body.Transform, worldPositionStays: false);
            leaf.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            return leaf.Transform;
        }).ToArray();
        scene.Run(1);
        mover.Velocity = new Vector3(2f, 0f, 0f);
        swinger.Velocity = new Vector3(0f, 0f, 1f);
        // Taken after the first step, so a difference later can only come from the step under
        // test.
        var versions = leaves.Select(l => l.Version).ToArray();

        scene.Run(1);

        // A kinematic body with nowhere to go is not written: it rides on the mover's write. The swinger
        // is written after the mover, and its own write places what hangs below it.
        Assert.Equal(mover.Transform.Position.X, leaves[0].Position.X, 4);
        Assert.Equal(swinger.Transform.TransformPoint(new Vector3(0f, 1f, 0f)), leaves[1].Position);
        // Both sides should have moved 1 · 0.02 along z. This catches a leaf placed by the mover's
        // write alone, which would leave z at 0.
        Assert.Equal(swinger.Position.Z, leaves[1].Position.Z, 4);
        // The version has to change along with the position, also for leaves that were moved only
        // through a parent.
        Assert.All(leaves.Zip(versions), p => Assert.NotEqual(p.Second, p.First.Version));
    }

    [Fact]
    public void Compound_of_child_colliders_turns_about_its_centre_of_mass()
    {
        using var scene = new PhysicsScene();
        var root = new GameObject("Dumbbell");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Angular drag would slow the spin, and the turn would end short of a half.
        body.AngularDrag = 0f;
        // Two equal spheres at x = 1 and x = 3: the centre of mass is x = 2, off the object's origin.
        foreach (var x in new[] { 1f, 3f })
        {
            var end = new GameObject("End", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        scene.Run(1);
        Assert.Equal(new Vector3(2f, 0f, 0f), body.WorldCenterOfMass);

        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        // 50 steps are one second, which at π rad/s makes half a turn.
        scene.Run(50);

        // Half a turn about the centre of mass carries the origin from x = 0 to x = 4.
        Assert.Equal(4f, root.Transform.Position.X, 1);
        // The spin gives the centre of mass no speed, so it stays at 2 while the origin swings
        // round it.
        Assert.Equal(2f, body.WorldCenterOfMass.X, 2);
    }

    [Fact]
    public void Triggers_beside_a_solid_shape_add_no_mass()
    {
        using var scene = new PhysicsScene();
        var plain = FloatingBox(scene, "Plain", new Vector3(0f, 5f, 0f));
        var carrier = FloatingBox(scene, "Carrier", new Vector3(10f, 5f, 0f));
        // Eight times the box's volume, off to one side: counted, it would pull the centre towards it.
        var rider = new GameObject("Rider", carrier.Transform);
        rider.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var trigger = rider.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f);
        trigger.IsTrigger = true;
        scene.Run(1);

        // The two boxes stand at different places, so the offsets are compared. Counted by volume,
        // the trigger would shift the carrier's centre by 8 · 2 / 9, about 1.8.
        Assert.Equal(plain.WorldCenterOfMass - plain.Position, carrier.WorldCenterOfMass - carrier.Position);
        foreach (var body in new[] { plain, carrier })
        {
            body.AddForceAtPosition(Vector3.UnitZ, body.Position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        }

        scene.Run(1);
        Assert.Equal(plain.Velocity, carrier.Velocity);
        // The same push off the centre gives equal spin only if the trigger has left the inertia
        // unchanged as well.
        Assert.Equal(plain.AngularVelocity, carrier.AngularVelocity);
    }

    [Fact]
    public void A_switched_off_rigid_body_leaves_its_collider_to_the_body_above()
    {
        using var errors = new LogCapture();
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 0f));
        var log = box.GameObject.AddComponent<Recorder>();
        var rider = new GameObject("Rider", box.Transform);
        rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var trigger = rider.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var own = rider.AddComponent<Rigidbody>();
        // With its own body off, the trigger belongs to the nearest enabled body above it, the
        // box.
        own.Enabled = false;
        scene.Run(20);
        Assert.Same(box, trigger.AttachedRigidbody);
        Assert.Equal(1, log.Count("collision enter"));

        // Leaving, the trigger takes its shape alone: the box keeps resting on its contacts.
        own.Enabled = true;
        scene.Run(5);
        Assert.Same(own, trigger.AttachedRigidbody);
        // Rebuilding the box's whole shape would drop its ground contact and report it anew.
        // Counts still at one enter and no exit show that the contact survived the handover.
        Assert.Equal(1, log.Count("collision enter"));
        Assert.Equal(0, log.Count("collision exit"));

        own.Enabled = false;
        scene.Run(1);
        Assert.Same(box, trigger.AttachedRigidbody);
        Assert.Empty(errors.Of(LogLevel.Exception));
    }

    [Fact]
    public void A_kinematic_body_that_lost_triggers_weighs_what_is_left_once_dynamic()
    {
        using var scene = new PhysicsScene();
        var root = new GameObject("Carrier");
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var riders = new List<Rigidbody>();
        foreach (var x in new[] { 1f, 3f })
        {
            var rider = new GameObject("Rider", root.Transform);
            rider.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            rider.AddComponent<BoxCollider>().IsTrigger = true;
            var own = rider.AddComponent<Rigidbody>();
            own.Enabled = false;
            riders.Add(own);
        }

        scene.Run(1);
        // Here triggers do count, as the body has no solid shape: two equal boxes at 1 and 3 put
        // the centre at 2.
        Assert.Equal(2f, body.WorldCenterOfMass.X, 4);

        // Switching this body on takes the trigger at x = 3 away while the carrier is still
        // kinematic. Once dynamic, the carrier must be weighed from the one left at x = 1.
        riders[1].Enabled = true;
        scene.Run(1);
        body.IsKinematic = false;
        scene.Run(1);
        Assert.Equal(1f, body.WorldCenterOfMass.X, 4);
    }

    /// <summary>
    /// Without gravity or drag, a push alone decides the velocities, so two such boxes can be
    /// compared for exact equality.
    /// </summary>
    private static Rigidbody FloatingBox(PhysicsScene scene, string name, Vector3 position)
    {
        var body = scene.Box(name, position);
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        return body;
    }
}
