/*
 * Runs single balls in a test physics scene and compares their motion with closed formulas. Both
 * constants must match the scene: G is the gravity it starts with, and Step is the time one step
 * of Run covers by default. Free fall is checked from the first step on, then several changes of
 * gravity by the velocity gained in a single step, and last the exponential loss of speed under
 * drag when the step length changes.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

/// <summary>Free motion against the textbook: gravity from the first step on, drag per second.</summary>
public class TextbookMotionTests
{
    private const float G = 9.81f;
    private const float Step = 0.02f;

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(100)]
    public void A_dropped_body_falls_as_the_textbook_from_its_first_step(int steps)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(0f, 100f, 0f));
        ball.AngularDrag = 0f;

        scene.Run(steps);

        // After 50 steps t is 1 s, so the speed is 9.81 and the drop must lie between 4.904 and
        // 4.906 plus 0.0981 / SubstepCount.
        var t = steps * Step;
        Assert.Equal(-G * t, ball.Velocity.Y, 3);
        // The stepped fall leads the textbook's ½·g·t² by at most half a substep of travel.
        var drop = 100f - ball.Position.Y;
        Assert.InRange(drop, 0.5f * G * t * t - 1e-3f, 0.5f * G * t * t + 0.5f * G * t * (Step / PhysicsWorld.SubstepCount) + 1e-3f);
    }

    public static TheoryData<string, float> GravityChanges => new()
    {
        // what happens before the step, the velocity change that step must show
        { "created", -G * Step },
        { "released from kinematic", -G * Step },
        { "gravity switched on", -G * Step },
        { "gravity switched off", 0f },
        { "world gravity changed to 20", -20f * Step },
        { "world gravity changed to zero", 0f },
    };

    [Theory]
    [MemberData(nameof(GravityChanges))]
    public void A_change_of_gravity_acts_in_the_very_next_step(string change, float expectedChange)
    {
        using var scene = new PhysicsScene();
        // A created ball must not exist yet, so that its first step is the one measured; the
        // others first get ten steps under the old setting.
        var ball = change == "created" ? null : scene.Ball("Ball", Vector3.Zero);
        if (ball is not null)
        {
            ball.IsKinematic = change == "released from kinematic";
            ball.UseGravity = change != "gravity switched on";
            scene.Run(10);
        }

        switch (change)
        {
            case "created": ball = scene.Ball("Ball", Vector3.Zero); break;
            case "released from kinematic": ball!.IsKinematic = false; break;
            case "gravity switched on": ball!.UseGravity = true; break;
            case "gravity switched off": ball!.UseGravity = false; break;
            case "world gravity changed to 20": scene.World.Gravity = new Vector3(0f, -20f, 0f); break;
            case "world gravity changed to zero": scene.World.Gravity = Vector3.Zero; break;
        }

        var before = ball!.Velocity.Y;
        scene.Run(1);

        Assert.Equal(expectedChange, ball.Velocity.Y - before, 4);
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(1f, 0.01f)]
    [InlineData(2f, 0.04f)]
    [InlineData(0.5f, 0.005f)]
    public void Drag_is_per_second_when_the_physics_step_changes_after_it_is_set(float drag, float step)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Drag = drag;
        // This step runs with the old length, so a damping factor worked out once and kept would
        // show up below.
        scene.Run(1);
        scene.Host.Scene.Clock.FixedDeltaTime = step;
        ball.Velocity = new Vector3(4f, 0f, 0f);

        var steps = scene.World.StepCount;
        // Fifty times 0.02 s is one second whatever the new step is: 0.04 gives 25 steps, 0.005
        // gives 200. With drag 1 the speed ends at 4 / e, about 1.472.
        scene.Run((int)MathF.Round(1f / Step));

        Assert.Equal((int)MathF.Round(1f / step), scene.World.StepCount - steps);
        Assert.Equal(4f * MathF.Exp(-drag), ball.Velocity.X, 3);
    }
}
