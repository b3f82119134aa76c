/*
 * Tests the player controller through scripted pointer input and the enemy controller through its
 * timed pause-and-push routine. Each test builds a ControllerScene, whose driver steps the
 * controllers once per frame of 0.02 seconds, so frame counts translate directly into durations:
 * 50 frames are one second. Player tests queue a whole gesture and then run the frames that play
 * it; enemy tests first set a target and then watch IsPointerDown, which for an enemy means that
 * it is pushing.
 */
using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

/// <summary>The player's drag and the enemies' routine, in real physics through the real input path.</summary>
public class ControllerTests
{
    /// <summary>
    /// The middle of a screen 1280 wide and 720 high; drag lengths are expressed in that width.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    public static TheoryData<Vector2, Vector3> Drags => new()
    {
        // Screen pixels (x right, y up) → the push in the ground plane as the camera behind the player sees it.
        { new Vector2(200f, 0f), Vector3.UnitX },
        { new Vector2(-200f, 0f), -Vector3.UnitX },
        { new Vector2(0f, 200f), Vector3.UnitZ },
        { new Vector2(0f, -200f), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_pushes_the_way_the_finger_went_on_screen(Vector2 drag, Vector3 expected)
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(Vector3.Zero);
        // Takes 1 + 4 + 3 = 8 frames, so the run below ends with the finger still down.
        scene.Script.Press(Centre).DragTo(Centre + drag, 4).Hold(3);
        scene.Run(8);

        Assert.True(player.IsPointerDown);
        // Only the direction is judged here, to within about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(player.MoveForce), expected) > 0.999f, $"force {player.MoveForce}");
        Assert.True(player.ControlCharacter._allowAttack);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    public void The_push_is_as_strong_as_the_curve_says_for_the_drag_length_capped_at_one_screen(float screens, float multiplier)
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(Vector3.Zero);
        // With a straight curve the multiplier equals the drag length in screen widths: half a
        // screen gives 0.5 and so a force of 500. A drag of 2.5 screens is held at 1 and gives
        // 1000.
        player._inputPowerMultiplierAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        scene.Script.Press(Centre).DragTo(Centre + new Vector2(screens * 1280f, 0f), 2).Hold(2);
        scene.Run(5);

        Assert.Equal(multiplier * 1000f, player.MoveForce.Length(), 1);
        // Even a drag of no length counts as attacking while the finger is down.
        Assert.True(player.IsPointerDown);
        Assert.True(player.ControlCharacter._allowAttack);
    }

    [Fact]
    public void Every_step_the_finger_is_down_logs_the_drag_length_of_that_step()
    {
        using var scene = new ControllerScene();
        scene.AddPlayer(Vector3.Zero);
        // Out to a fifth of the screen, held, back to a tenth, held, let go.
        scene.Script.Press(Centre).DragTo(Centre + new Vector2(256f, 0f), 2).Hold(3).DragTo(Centre + new Vector2(128f, 0f), 2).Hold(3).Release();
        // Two frames more than the gesture needs, to show that nothing is logged once the finger
        // is up.
        scene.Run(14);

        const string prefix = "[PlayerController.ManualFixedUpdate] drag length: ";
        var lengths = scene.Lines.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Message[prefix.Length..]).ToList();
        // 256 of 1280 pixels is 0.2, reached by way of 0.1; going back to 128 passes 0.15 and ends
        // at 0.1. That makes one entry for each of the 11 frames with the finger down, starting
        // with 0 for the press itself.
        Assert.Equal(["0", "0.1", "0.2", "0.2", "0.2", "0.2", "0.15", "0.1", "0.1", "0.1", "0.1"], lengths);
    }

    /// <summary>
    /// Exactly at the threshold of 1 the fighter counts as stopped; only a speed above it keeps the
    /// attack going.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.01f, true)]
    public void A_released_fighter_keeps_attacking_only_while_strictly_faster_than_the_threshold(float speed, bool attacking)
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Script.Press(Centre).DragTo(Centre + new Vector2(300f, 0f), 2).Hold(2).Release();
        scene.Run(8);
        Assert.False(player.IsPointerDown);

        // Straight after a push the fighter is coasting: the next decision reads the spine's speed.
        player.ControlCharacter.SpineRigidbody.Velocity = new Vector3(speed, 0f, 0f);
        // The step is made by hand instead of through Run, so no physics can alter the speed
        // between setting it and the decision.
        scene.Input.BeginPhysicsStep();
        player.ManualFixedUpdate(scene.Input);

        Assert.Equal(attacking, player.ControlCharacter._allowAttack);
        Assert.Equal(!attacking, player.IsStopped);
    }

    [Fact]
    public void An_enemy_pauses_two_to_three_seconds_then_pushes_one_to_two_seconds_at_the_target_in_a_fixed_direction()
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(new Vector3(0f, 0f, -2.5f));
        var enemy = scene.AddEnemy(new Vector3(0f, 0f, 2.5f));
        enemy.SetTargetParticipants([player.ControlParticipant]);

        var pushes = new List<(float Start, float End, Vector3 Direction)>();
        float? start = null;
        var direction = Vector3.Zero;
        // 600 frames are 12 seconds, enough for at least two full rounds, as the longest round is
        // 3 seconds of pause and 2 of push.
        for (var frame = 0; frame < 600; frame++)
        {
            scene.Run(1);
            var now = (float)scene.Host.Scene.Clock.FixedTime;
            // Turns the pointer state into intervals: start is null while the enemy pauses, is set
            // on the first frame of a push and cleared on the first frame after it. A push still
            // going on at the end is not recorded.
            if (enemy.IsPointerDown && start is null)
            {
                start = now;
                direction = enemy.MoveForce;
            }
            else if (enemy.IsPointerDown)
            {
                // Compared exactly: the force is chosen when the push begins and must not follow
                // the target while it lasts.
                Assert.Equal(direction, enemy.MoveForce);
            }
            else if (start is { } s)
            {
                pushes.Add((s, now, direction));
                start = null;
            }
        }

        Assert.True(pushes.Count >= 2, $"{pushes.Count} pushes in 12 s");
        // The upper bound allows one step of 0.02 more, since a change is only noticed at the end
        // of a frame.
        Assert.InRange(pushes[0].Start, 2f, 3.02f);
        foreach (var push in pushes)
        {
            // One to two seconds, with one step of slack at either end because both edges are
            // rounded to frames.
            Assert.InRange(push.End - push.Start, 0.98f, 2.02f);
            // The height difference of the spines is dropped from the unit direction, not renormalised.
            Assert.InRange(push.Direction.Length(), 990f, 1000.01f);
            Assert.Equal(0f, push.Direction.Y);
        }

        // Later pauses are measured from the end of the previous push and must keep to the same
        // two to three seconds as the first.
        for (var i = 1; i < pushes.Count; i++)
        {
            Assert.InRange(pushes[i].Start - pushes[i - 1].End, 1.98f, 3.02f);
        }
    }

    [Fact]
    public void An_enemy_without_autoplay_never_pushes_but_still_turns_to_its_direction()
    {
        using var scene = new ControllerScene();
        var enemy = scene.AddEnemy(Vector3.Zero, e => e._enabledAutoPlay = false);
        // Five seconds, well past the longest possible pause of three, so a running routine would
        // have pushed by now.
        scene.Run(250);

        Assert.False(enemy.IsRoutineRunning);
        Assert.False(enemy.IsPointerDown);
        var hips = enemy.ControlCharacter.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints[0].Transform;
        Assert.True(Vector3.Dot(Vector3.Normalize(hips.Forward with { Y = 0f }), enemy.CurrentMoveDirection) > 0.95f);
    }

    [Fact]
    public void An_enemy_whose_target_is_gone_waits_through_both_durations_without_pushing_then_starts_over()
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(new Vector3(0f, 0f, -2.5f));
        // Equal minimum and maximum remove the randomness: each routine lasts 0.5 + 0.5 = 1
        // second.
        var enemy = scene.AddEnemy(new Vector3(0f, 0f, 2.5f), e =>
        {
            (e._minKeepIntervalDuration, e._maxKeepIntervalDuration) = (0.5f, 0.5f);
            (e._minKeepInputDuration, e._maxKeepInputDuration) = (0.5f, 0.5f);
        });
        enemy.SetTargetParticipants([player.ControlParticipant]);
        // Destroyed at once so that the target is already gone in the first step; it is also taken
        // off the driver's list, which would otherwise go on stepping it.
        GameObject.DestroyImmediate(player.GameObject);
        scene.Driver.Controllers.Remove(player);

        var restarts = 0;
        // Starts as true so that the first start of the routine is not counted as a restart.
        var wasRunning = true;
        for (var frame = 0; frame < 160; frame++)
        {
            scene.Run(1);
            Assert.False(enemy.IsPointerDown);
            // Counts only changes from stopped to running, so the routine must really end and be
            // seen stopped before it counts again.
            restarts += enemy.IsRoutineRunning && !wasRunning ? 1 : 0;
            wasRunning = enemy.IsRoutineRunning;
        }

        Assert.True(restarts >= 2, $"{restarts} restarts in 3.2 s of 1 s routines");
    }

    [Fact]
    public void A_blow_away_hit_restarts_the_routine_from_a_fresh_pause_and_a_plain_hit_does_not()
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(new Vector3(0f, 0f, -2.5f));
        var enemy = scene.AddEnemy(new Vector3(0f, 0f, 2.5f));
        enemy.SetTargetParticipants([player.ControlParticipant]);
        // 2.8 seconds. As a pause may last 3, finding the enemy in a push here depends on the
        // scene's fixed seed and on how many random numbers are drawn before.
        scene.Run(140);
        Assert.True(enemy.IsPointerDown, "pushing after its first pause");

        // Raises the event directly, without a real hit, so that only the reaction to the flag is
        // tested and no force disturbs the enemy.
        enemy.ControlParticipant.OnReceivedDamage!(false);
        Assert.True(enemy.IsNeedsInput);

        enemy.ControlParticipant.OnReceivedDamage!(true);
        Assert.False(enemy.IsNeedsInput);
        Assert.True(enemy.IsRoutineRunning);
        // 1.9 seconds is less than the shortest pause of 2, so a routine that really began anew
        // cannot be pushing yet.
        scene.Run(95);
        Assert.False(enemy.IsPointerDown);
    }

    [Fact]
    public void A_dead_enemy_stops_its_routine_and_no_longer_attacks()
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(new Vector3(0f, 0f, -2.5f));
        var enemy = scene.AddEnemy(new Vector3(0f, 0f, 2.5f));
        enemy.SetTargetParticipants([player.ControlParticipant]);
        scene.Run(140);
        // Confirms that the enemy was attacking beforehand; without this, the final check could
        // pass on an enemy that never did.
        Assert.True(enemy.ControlCharacter._allowAttack);

        enemy.ControlCharacter.ControlDestructibleVoxelRagdoll.Dead();
        // A single step must be enough for the controller to notice the death and clear all three
        // states.
        scene.Run(1);

        Assert.False(enemy.IsRoutineRunning);
        Assert.False(enemy.IsNeedsInput);
        Assert.False(enemy.ControlCharacter._allowAttack);
    }
}
