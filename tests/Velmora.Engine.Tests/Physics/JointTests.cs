/*
 * Exercises ConfigurableJoint in small simulated scenes and compares the outcome with hand-worked
 * mechanics. Each test sets up bodies and a joint, advances a number of 0.02 s steps, then reads
 * poses, forces or break events within tolerances. Arm supplies the hinged forearm for the drive,
 * swing, limit and torque tests, and AngleFromHanging turns its pose into degrees. JointDriveTests
 * measures a drive over time instead: StepResponse records the angle at each step after the target
 * jumps, and the theory derives damping and period from the peaks.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class JointTests
{
    /// <summary>A forearm (1 m along -y from the elbow) hinged about z to a kinematic upper arm.</summary>
    private static (Rigidbody Upper, Rigidbody Forearm, ConfigurableJoint Joint) Arm(PhysicsScene scene)
    {
        // The upper arm's centre is the elbow: the forearm's anchor, 0.5 above its centre at y =
        // 1.5, lands on the same point, so the joint starts with no error to correct.
        var upper = scene.Box("Upper", new Vector3(0f, 2f, 0f), new Vector3(0.2f));
        upper.IsKinematic = true;
        var forearm = scene.Box("Forearm", new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 1f, 0.1f), mass: 2f);
        var joint = forearm.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        // The joint's x axis is world z here, so the AngularX settings govern the hinge.
        // AngularXMotion keeps its default unless a test limits it.
        joint.Axis = Vector3.UnitZ;
        joint.SecondaryAxis = Vector3.UnitY;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        return (upper, forearm, joint);
    }

    /// <summary>
    /// Takes the forearm's own -y into the world. Hanging gives (0, -1, 0) and atan2(0, 1) = 0; a
    /// turn of +90° about z gives (1, 0, 0) and so 90.
    /// </summary>
    private static float AngleFromHanging(Rigidbody forearm)
    {
        var down = Vector3.Transform(-Vector3.UnitY, forearm.Rotation);
        return MathF.Atan2(down.X, -down.Y) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(90f, 2000f)]
    [InlineData(-45f, 2000f)]
    [InlineData(90f, 500f)]
    public void A_drive_holds_its_target_against_gravity(float degrees, float spring)
    {
        using var scene = new PhysicsScene();
        var (_, forearm, joint) = Arm(scene);
        joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(spring, 40f, float.MaxValue);
        // Joint space turns the other way round: -θ about the joint's x axis asks for +θ about it.
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathX.Deg2Rad);

        scene.Run(250);

        var angle = AngleFromHanging(forearm);
        Assert.InRange(angle, degrees - 3f, degrees + 3f);
        // The spring is in N·m per radian: it sags by the weight's torque over the stiffness.
        var sag = 2f * 9.81f * 0.5f * MathF.Sin(MathF.Abs(degrees) * MathX.Deg2Rad) / spring * MathX.Rad2Deg;
        // At 90° with a spring of 2000 the torque is 9.81 N·m, so the sag is 9.81 / 2000 rad ≈
        // 0.28°; at 500 it is about 1.12°. The band rejects a drive that is too stiff as well as
        // one too soft.
        Assert.InRange(MathF.Abs(degrees - angle), 0.8f * sag, 1.2f * sag);
        Assert.True(forearm.AngularVelocity.Length() < 0.05f);
        // The elbow stays put.
        Assert.True(Vector3.Distance(forearm.Transform.TransformPoint(joint.Anchor), new Vector3(0f, 2f, 0f)) < 0.01f);
    }

    [Fact]
    public void Without_a_drive_the_forearm_swings_about_the_hinge_only()
    {
        using var scene = new PhysicsScene();
        var (_, forearm, joint) = Arm(scene);
        // The z part of the push works against the hinge: the locked axes must absorb it while the
        // x part swings the arm.
        forearm.AddForce(new Vector3(3f, 0f, 1f), ForceMode.VelocityChange);

        scene.Run(30);

        var down = Vector3.Transform(-Vector3.UnitY, forearm.Rotation);
        Assert.True(MathF.Abs(AngleFromHanging(forearm)) > 20f);
        Assert.Equal(0f, down.Z, 2);
        Assert.True(Vector3.Distance(forearm.Transform.TransformPoint(joint.Anchor), new Vector3(0f, 2f, 0f)) < 0.01f);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2f, false)]
    public void A_joint_breaks_when_its_break_force_is_exceeded_and_not_below(float limitInWeights, bool breaks)
    {
        using var scene = new PhysicsScene();
        var weight = scene.Box("Weight", new Vector3(0f, 1f, 0f), new Vector3(0.3f), mass: 3f);
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        // The anchor lies straight above the centre, so the weight hangs without turning and loads
        // the joint with 3 · 9.81 ≈ 29.4 N. The limits are then about 14.7 N, which must break,
        // and 58.9 N, which must hold.
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        var weightForce = 3f * 9.81f;
        joint.BreakForce = limitInWeights * weightForce;
        var log = weight.GameObject.AddComponent<Recorder>();

        scene.Run(40);

        Assert.Equal(breaks, joint.IsDestroyed);
        Assert.Equal(breaks, joint.IsBroken);
        if (breaks)
        {
            var force = Assert.Single(log.JointBreaks);
            Assert.True(force > joint.BreakForce);
            Assert.True(weight.Transform.Position.Y < 0f, "a broken joint lets the weight fall");
        }
        else
        {
            Assert.Empty(log.JointBreaks);
            Assert.InRange(joint.CurrentForce, 0.9f * weightForce, 1.1f * weightForce);
            Assert.Equal(1f, weight.Transform.Position.Y, 2);
        }
    }

    [Fact]
    public void Destroying_the_joint_releases_the_body()
    {
        using var scene = new PhysicsScene();
        var weight = scene.Box("Weight", new Vector3(0f, 1f, 0f), new Vector3(0.3f));
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        scene.Run(10);
        Assert.Equal(1f, weight.Transform.Position.Y, 2);

        // The steps before this show that the joint was holding, without which the fall would
        // prove nothing. Falling for 0.4 s covers about 0.78 m.
        GameObject.Destroy(joint);
        scene.Run(20);

        Assert.True(weight.Transform.Position.Y < 0.5f);
    }

    [Fact]
    public void Jointed_bodies_pass_through_each_other_while_the_joint_lasts_and_others_still_meet_them()
    {
        using var scene = new PhysicsScene();
        // Unit cubes 0.6 apart overlap by 0.4. A pair that collides is pushed out to a distance of
        // about 1, hence the 0.95 thresholds; a pair let through stays at 0.6.
        var post = scene.Box("Post", Vector3.Zero, new Vector3(1f));
        post.IsKinematic = true;
        var joined = scene.Box("Joined", new Vector3(0.6f, 0f, 0f), new Vector3(1f));
        var stranger = scene.Box("Stranger", new Vector3(-0.6f, 0f, 0f), new Vector3(1f));
        var anchor = scene.Box("Anchor", new Vector3(-5f, 0f, 0f), new Vector3(0.2f));
        anchor.IsKinematic = true;
        joined.UseGravity = stranger.UseGravity = false;
        // Both overlapping bodies are jointed, each to a different one: only the joined pair is let through.
        var joint = joined.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = post;
        stranger.GameObject.AddComponent<ConfigurableJoint>().ConnectedBody = anchor;

        scene.Run(20);
        Assert.Equal(0.6f, joined.Transform.Position.X, 2);
        Assert.True(stranger.Transform.Position.X < -0.95f, $"stranger at {stranger.Transform.Position.X}");

        GameObject.Destroy(joint);
        scene.Run(20);
        Assert.True(joined.Transform.Position.X > 0.95f, $"joined at {joined.Transform.Position.X}");
    }

    [Fact]
    public void A_limited_linear_axis_lets_the_body_slide_only_that_far()
    {
        using var scene = new PhysicsScene();
        var slider = scene.Box("Slider", new Vector3(0f, 1f, 0f), new Vector3(0.2f));
        var joint = slider.GameObject.AddComponent<ConfigurableJoint>();
        // X motion follows Axis, here the vertical, so gravity itself takes the slider to its
        // limit: from y = 1 down by 0.25 to 0.75.
        joint.Axis = Vector3.UnitY;
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(0.25f);
        joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;

        scene.Run(60);

        Assert.Equal(0.75f, slider.Transform.Position.Y, 2);
        Assert.Equal(0f, slider.Transform.Position.X, 3);
    }

    [Fact]
    public void An_angular_limit_stops_the_swing()
    {
        using var scene = new PhysicsScene();
        var (_, forearm, joint) = Arm(scene);
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-30f);
        joint.HighAngularXLimit = new SoftJointLimit(30f);
        // Raising the centre to 30° takes only 2 · 9.81 · 0.5 · (1 − cos 30°) ≈ 1.3 J, far less
        // than this push supplies, so the limit and not gravity must end the swing.
        forearm.AddForce(new Vector3(6f, 0f, 0f), ForceMode.VelocityChange);

        // Sampled after each step, because the arm swings back and its final pose would hide an
        // overshoot.
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            scene.Run(1);
            widest = MathF.Max(widest, MathF.Abs(AngleFromHanging(forearm)));
        }

        Assert.InRange(widest, 25f, 33f);
    }

    [Fact]
    public void A_set_connected_anchor_pulls_the_body_to_it()
    {
        using var scene = new PhysicsScene();
        var weight = scene.Box("Weight", new Vector3(0f, 1f, 0f), new Vector3(0.3f));
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        // With automatic configuration off the assigned anchor must stay as set. The body's own
        // anchor starts at (0, 1.5, 0), so the joint begins about 1.12 m out and has to draw it
        // in.
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.ConnectedAnchor = new Vector3(1f, 2f, 0f); // a world point: no connected body
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;

        scene.Run(100);

        Assert.True(Vector3.Distance(weight.Transform.TransformPoint(joint.Anchor), new Vector3(1f, 2f, 0f)) < 0.02f);
        Assert.Equal(new Vector3(1f, 2f, 0f), joint.ConnectedAnchor);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2f, false)]
    public void A_driven_joint_breaks_when_its_break_torque_is_exceeded_and_not_below(float limitInTorques, bool breaks)
    {
        using var scene = new PhysicsScene();
        var (_, forearm, joint) = Arm(scene);
        joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(2000f, 40f, float.MaxValue);
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // The arm settles before the break limit is set, so loads during the swing up cannot break
        // the joint and only the steady 9.81 N·m counts.
        scene.Run(100);
        var holding = 2f * 9.81f * 0.5f; // the level forearm's weight torque about the elbow
        Assert.InRange(joint.CurrentTorque, 0.8f * holding, 1.2f * holding);

        joint.BreakTorque = limitInTorques * holding;
        var log = forearm.GameObject.AddComponent<Recorder>();
        scene.Run(10);

        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks ? 1 : 0, log.JointBreaks.Count);
    }
}

public class JointDriveTests
{
    /// <summary>
    /// A 1 m cube of 6 kg (1 kg·m² about its centre) in no gravity, held by a joint at <paramref name="pin"/>
    /// below its centre, its drive tuned to the damping ratio and angular frequency; the target turns
    /// 0.3 rad about x. Returns the angle about x each step.
    /// </summary>
    private static List<float> StepResponse(float dampingRatio, float frequency, float pin, int steps)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var cube = scene.Box("Cube", new Vector3(0f, 2f, 0f), Vector3.One, mass: 6f);
        cube.AngularDrag = 0f;
        // A cube's inertia about its centre is m·s²/6 = 1, and the parallel-axis term adds 6·pin²:
        // a pin of 0.5 gives 2.5. With frequency 8 and ratio 0.2 the spring is 2.5 · 64 = 160 and
        // the damper 2 · 0.2 · √400 = 8.
        var inertia = 6f / 6f + 6f * pin * pin;
        var spring = inertia * frequency * frequency;
        var damper = 2f * dampingRatio * MathF.Sqrt(spring * inertia);
        var joint = cube.GameObject.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0f, -pin, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(spring, damper, float.MaxValue);
        scene.Run(1);
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        var angles = new List<float>();
        for (var i = 0; i < steps; i++)
        {
            scene.Run(1);
            var q = cube.Rotation;
            // The quaternion holds the half angle, hence the doubling. The absolute value drops
            // the sign, as a joint-space target turns the body the opposite way.
            angles.Add(MathF.Abs(2f * MathF.Atan2(q.X, q.W)));
        }

        return angles;
    }

    [Theory]
    [InlineData(0f, 17f, 0f)]
    [InlineData(0.1f, 17f, 0f)]
    [InlineData(0.3f, 17f, 0f)]
    [InlineData(0.1f, 40f, 0f)]
    [InlineData(0f, 8f, 0.5f)]
    [InlineData(0.2f, 8f, 0.5f)]
    public void A_drive_rings_with_its_damping_ratio_and_frequency(float dampingRatio, float frequency, float pin)
    {
        var angles = StepResponse(dampingRatio, frequency, pin, 200);

        // Two successive overshoots, one damped period apart, shrink by exp(−2π·ζ/√(1−ζ²)).
        var peaks = new List<(float Time, float Overshoot)>();
        for (var i = 1; i < angles.Count - 1 && peaks.Count < 2; i++)
        {
            // Only maxima above the 0.3 target count. Pairing >= with > takes a flat top of two
            // samples once and keeps the curvature used below from being zero.
            if (angles[i] > 0.3f && angles[i] >= angles[i - 1] && angles[i] > angles[i + 1])
            {
                // Between steps: the vertex of the parabola through the peak step and its neighbours.
                var (before, at, after) = (angles[i - 1], angles[i], angles[i + 1]);
                // Samples of 0.50, 0.54 and 0.52 give an offset of -0.02 / -0.12 ≈ 0.17 step and a
                // vertex of about 0.541. At frequency 40 a period is under 8 steps, too coarse for
                // raw samples.
                var offset = (before - after) / (2f * (before - 2f * at + after));
                peaks.Add(((i + offset) * 0.02f, at - 0.25f * (before - after) * offset - 0.3f));
            }
        }

        // Inverts the formula above: a ratio of 0.1 shrinks the peaks 1.88-fold, ln 1.88 ≈ 0.63,
        // and 0.63 / √(4π² + 0.63²) ≈ 0.1. With fewer than two peaks the indexing throws and the
        // test fails.
        var decrement = MathF.Log(peaks[0].Overshoot / peaks[1].Overshoot);
        var measuredRatio = decrement / MathF.Sqrt(4f * MathF.PI * MathF.PI + decrement * decrement);
        Assert.InRange(measuredRatio, dampingRatio - 0.01f, dampingRatio + 0.01f);
        // The stepped spring keeps its textbook sag at rest and its damping; the price is a ring a few
        // per cent slower once the damper takes a tenth of the motion per substep.
        var period = 2f * MathF.PI / (frequency * MathF.Sqrt(1f - dampingRatio * dampingRatio));
        Assert.InRange(peaks[1].Time - peaks[0].Time, period * 0.99f, period * 1.05f);
    }
}
