/*
 * Pins down the arithmetic of the PID controllers, from the scalar one through the vector form to
 * those that turn rotations into torques. Each update takes a current value, a goal and a time
 * step, and leaves its error and sum behind for the next, so the order and number of calls decide
 * the result. Tests isolate one term by setting the other gains to zero. The rotation tests use
 * unit vectors and simple angles, so the expected torque can be worked out by hand.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.camerakit;

public class PidControllerTests
{
    /// <summary>
    /// A zero time step must still give a plain gain times error, and the repeated call shows that
    /// no history leaks in.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Proportional_gain_alone_returns_gain_times_error(float dt)
    {
        var pid = new PidController1(new PidSettings(1f, 0f, 0f));
        Assert.Equal(2f, pid.Update(0f, 2f, dt));
        Assert.Equal(2f, pid.Update(0f, 2f, dt));
    }

    [Fact]
    public void Integral_term_lags_one_update_and_uses_the_trapezoid_rule()
    {
        var pid = new PidController1(new PidSettings(0f, 1f, 0f));
        // ToArray runs the three updates once, here; a lazy query would run them again on every
        // enumeration and change the sum.
        var outputs = Enumerable.Range(0, 3).Select(_ => pid.Update(0f, 1f, 0.5f)).ToArray();
        // The output uses the sum from before the call. With error 1 and step 0.5 the sum grows by
        // (0 + 1) / 2 * 0.5 = 0.25, then by 0.5 twice, reaching 0.25, 0.75 and 1.25.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f }, outputs);
        Assert.Equal(1.25f, pid.ErrorSum);
    }

    /// <summary>
    /// The error goes from 1 to 3 in 0.5 s, which gives 4. A zero step has to give 0 instead of
    /// dividing by it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(0f, 0f)]
    public void Derivative_starts_with_the_second_update(float dt, float expected)
    {
        var pid = new PidController1(new PidSettings(0f, 0f, 1f));
        Assert.Equal(0f, pid.Update(0f, 1f, 0.5f));
        Assert.Equal(expected, pid.Update(0f, 3f, dt));
    }

    [Fact]
    public void Reset_makes_the_next_update_fresh_and_restore_keeps_the_flag()
    {
        var pid = new PidController1(new PidSettings(0f, 1f, 1f));
        pid.Update(0f, 1f, 0.5f);
        pid.Update(0f, 1f, 0.5f);

        pid.Reset();
        Assert.Equal(0f, pid.ErrorSum);
        Assert.Equal(0f, pid.Update(0f, 5f, 0.5f)); // no sum yet, no derivative

        // The update above has already set the controller running, so the derivative counts at
        // once: 2 + (3 - 1) / 0.5 = 6.
        pid.Restore(1f, 2f);
        // Running: the derivative sees the restored previous error; the integral the restored sum.
        Assert.Equal(2f + (3f - 1f) / 0.5f, pid.Update(0f, 3f, 0.5f));
    }

    [Fact]
    public void Vector_controller_runs_the_scalar_step_per_component_and_shares_settings()
    {
        var settings = new PidSettings(1f, 1f, 0f);
        var pid = new PidController3(settings);
        Assert.Equal(new Vector3(1f, -2f, 0f), pid.Update(Vector3.Zero, new Vector3(1f, -2f, 0f), 1f));
        // The first call left a sum of (0.5, -1, 0), half the error because it started from zero;
        // it is now added to the proportional part.
        Assert.Equal(new Vector3(1.5f, -3f, 0f), pid.Update(Vector3.Zero, new Vector3(1f, -2f, 0f), 1f));

        settings.kp = 0f;
        // The controller sees the change in the shared settings object, so only the sum is left in
        // the output. The expected value is evaluated first, so it is the sum before this update,
        // (1.5, -3, 0).
        Assert.Equal(pid.ErrorSum, pid.Update(Vector3.Zero, new Vector3(1f, -2f, 0f), 1f));

        pid.Restore(new PidState<Vector3>(Vector3.One, Vector3.UnitX));
        Assert.Equal(Vector3.One, pid.PrevError);
        Assert.Equal(Vector3.UnitX, pid.State.eSum);
    }

    [Fact]
    public void Log_is_the_shorter_signed_rotation()
    {
        Assert.Equal(Vector3.Zero, PidControllerRotation.Log(Quaternion.Identity));
        // A turn of 270° is the same as -90°, so the result is -π/2 about y: the full angle, not
        // the half angle stored in a quaternion.
        var log = PidControllerRotation.Log(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 270f * MathX.Deg2Rad));
        Assert.Equal(0f, log.X, 5);
        Assert.Equal(-MathF.PI / 2f, log.Y, 4);
        Assert.Equal(0f, log.Z, 5);
    }

    [Fact]
    public void Orientation_controller_pushes_along_the_rotation_still_to_go()
    {
        var pid = new PidControllerRotation(new PidSettings(2f, 0f, 0f));
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var output = pid.Update(Quaternion.Identity, goal, 0.02f, 0.5f);

        Assert.Equal(0f, output.X, 5);
        // Gain 2 times the last argument, 0.5, times the 90° still to go gives π/2.
        Assert.Equal(2f * 0.5f * MathF.PI / 2f, output.Y, 4);
    }

    [Fact]
    public void Yaw_without_a_horizontal_goal_gives_no_torque()
    {
        var yaw = new PidControllerYaw(new PidSettings(1f, 0f, 0f));
        // A goal straight up has no heading in the horizontal plane, so the result must be exactly
        // zero and not NaN.
        Assert.Equal(Vector3.Zero, yaw.Update(Quaternion.Identity, Vector3.UnitY, 0.02f));
    }

    public static TheoryData<string, Vector3, Vector3> AttitudeCases => new()
    {
        // controller, goal direction, sign of the expected torque (world axis) for an unturned body
        { "yaw", new Vector3(1f, 0f, 1f), Vector3.UnitY },
        { "yaw", new Vector3(-1f, 0f, 1f), -Vector3.UnitY },
        { "pitch", new Vector3(0f, -1f, 1f), Vector3.UnitX },
        { "roll", new Vector3(-1f, 1f, 0f), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(AttitudeCases))]
    public void Attitude_controllers_turn_the_body_towards_the_goal(string kind, Vector3 goal, Vector3 axis)
    {
        // Only the proportional gain is set, so the torque equals the angle error in radians.
        var settings = new PidSettings(1f, 0f, 0f);
        var torque = kind switch
        {
            "yaw" => new PidControllerYaw(settings).Update(Quaternion.Identity, goal, 0.02f),
            "pitch" => new PidControllerPitch(settings).Update(Quaternion.Identity, goal, 0.02f),
            _ => new PidControllerRoll(settings).Update(Quaternion.Identity, goal, 0.02f),
        };

        // 45° off, weight 1 (the goal lies in the controlled plane).
        Assert.Equal(MathF.PI / 4f, Vector3.Dot(torque, axis), 4);
        // The length equals the component along the axis, so there is no torque about the other
        // axes.
        Assert.Equal(MathF.PI / 4f, torque.Length(), 4);

        // The torque, applied as a small turn, brings the forward (or up) nearer the goal.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.Normalize(torque), 0.1f);
        // Roll steers the up direction, the others the forward one. The turn of 0.1 rad is well
        // below 45°, so it cannot overshoot the goal.
        var reference = kind == "roll" ? Vector3.UnitY : Vector3.UnitZ;
        Assert.True(MathX.Angle(Vector3.Transform(reference, turned), goal) < MathX.Angle(reference, goal));
    }

    [Fact]
    public void Attitude_controller_works_in_the_natural_frame_and_from_a_goal_rotation()
    {
        var settings = new PidSettings(1f, 0f, 0f);
        var turnedBody = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The body is turned 90° about y; its natural frame undoes that, so forward is world +z again.
        var yaw = new PidControllerYaw(settings, turnedBody);
        Assert.Equal(Vector3.Zero, yaw.Update(turnedBody, Vector3.UnitZ, 0.02f));

        // A goal given as a rotation must yield its own yaw angle: 0.5 rad at gain 1.
        var fromRotation = new PidControllerYaw(settings).Update(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), 0.02f);
        Assert.Equal(0.5f, fromRotation.Y, 4);
    }

    /// <summary>
    /// One wrap brings a value into -π..π only if it lies within ±3π; 10 comes out at about 3.72,
    /// still above π.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f - 2f * MathF.PI)]
    [InlineData(-4f, -4f + 2f * MathF.PI)]
    [InlineData(1f, 1f)]
    [InlineData(10f, 10f - 2f * MathF.PI)] // once only
    public void NormalizeRadian_wraps_once(float x, float expected) =>
        Assert.Equal(expected, PidControllerRotationBase.NormalizeRadian(x), 5);

    [Fact]
    public void Debug_traces_only_when_switched_on()
    {
        using var log = new LogCapture();
        var roll = new PidControllerRoll(new PidSettings(1f, 0f, 0f));
        roll.Update(Quaternion.Identity, Vector3.UnitX, 0.02f);
        Assert.Empty(log.Lines);

        // The value is static, so the finally block puts back 0 even after an exception; otherwise
        // it would carry over into later tests.
        PidDebug.D = 1;
        try
        {
            roll.Update(Quaternion.Identity, Vector3.UnitX, 0.02f);
            new PidControllerPitch(new PidSettings(1f, 0f, 0f)).Update(Quaternion.Identity, Vector3.UnitY, 0.02f);
        }
        finally
        {
            PidDebug.D = 0;
        }

        Assert.StartsWith("Roll: CZ=", log.Lines[0].Message);
        Assert.StartsWith("Pitch: CZ=", log.Lines[1].Message);
    }
}
