/*
 * Exercises the movement components: laid lines and the movers that follow them, shaking,
 * spinning, chasing, pose copying and two character controllers. The tests make a host first, then
 * build objects, set their tuning fields and compare the state after a counted number of frames. A
 * frame lasts 0.02 s and carries one physics step, so frame counts can be read as step counts.
 * Components whose fields must be set before they wake are added inside BeginConstruction, while
 * others take their values straight after being added.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.bodyphysics;

public class MovementHelperTests
{
    private static HeadlessHost Host()
    {
        Log.Quiet = true;
        var host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        PhysicsWorld.For(host.Scene).MultiThreaded = false;
        return host;
    }

    /// <summary>
    /// The spacing is set after the component has been added, so it has to be in place before the
    /// first AddPosition, not before waking.
    /// </summary>
    private static LineRendererController Line(float spacing = 1f)
    {
        var line = new GameObject("Line").AddComponent<LineRendererController>();
        line._allowAddPointDistance = spacing;
        return line;
    }

    [Fact]
    public void Points_are_laid_at_the_spacing_towards_the_target()
    {
        using var host = Host();
        var line = Line();
        line.AddPosition(Vector3.Zero);
        line.AddPosition(new Vector3(2.5f, 0f, 0f));
        // Points go down one spacing at a time from the last one. The target at 2.5 gets no point
        // of its own, because only 0.5 is left after the point at 2.
        Assert.Equal([Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)], line.GetLinePositions());

        line.AddPosition(new Vector3(3f, 0f, 0f)); // falls on the spacing: added itself
        Assert.Equal(new Vector3(3f, 0f, 0f), line.GetLinePositions()[^1]);

        line._globalOffset = new Vector3(0f, 1f, 0f);
        line.AddLastPosition(new Vector3(3f, 0f, 0f));
        // The offset is added to the position passed in, so y is 0 + 1.
        Assert.Equal(new Vector3(3f, 1f, 0f), line.GetLinePositions()[^1]);
        Assert.True(line.HasPosition);
        line.Clear();
        Assert.False(line.HasPosition);
    }

    [Fact]
    public void A_mover_reaches_the_end_in_the_fourth_step_and_arrives_in_the_sixth()
    {
        using var host = Host();
        var line = Line();
        line.AddPosition(Vector3.Zero);
        line.AddPosition(new Vector3(1f, 0f, 0f));
        var mover = new GameObject("Mover").AddComponent<LineMover>();
        mover.SetLineRendererController(line);
        // With equal lower and upper distances the speed stays constant, which makes the positions
        // below exact: four steps of 0.25 cover the line of length 1.
        mover.SetDeltaMoveDistance(0.25f, 0.25f);
        mover.StartMove(0);
        var seen = new List<(Vector3 Position, bool Arrived, int Index)>();
        for (var step = 0; step < 6; step++)
        {
            host.RunFrame();
            seen.Add((mover.CurrentMovedPosition, mover.IsArrived, mover.CurrentMovePositionIndex));
        }

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f, 1f], seen.Select(s => s.Position.X));
        // Reaching the end and arriving are separate. Step 4 touches the end with the index still
        // 0, step 5 moves the index on to 1, and step 6 reports the arrival.
        Assert.Equal([false, false, false, false, false, true], seen.Select(s => s.Arrived));
        Assert.Equal(0, seen[3].Index);
        Assert.Equal(1, seen[4].Index);
        Assert.False(mover.IsMoving);
        Assert.Equal(Vector3.UnitX, mover.StartToEndDirection);
    }

    [Fact]
    public void A_mover_speeds_up_along_its_curve_and_stops_adding_at_its_limit()
    {
        using var host = Host();
        var line = Line(0.5f);
        var mover = new GameObject("Mover").AddComponent<LineMover>();
        mover.SetLineRendererController(line);
        mover._maxPositionCount = 5;
        mover.AddPosition(Vector3.Zero);
        mover.AddPosition(new Vector3(10f, 0f, 0f)); // one call may lay many points
        // The limit of 5 does not cut a call short: 10 / 0.5 = 20 new points plus the first make
        // 21. It only refuses the next call, once the count is already over it.
        Assert.Equal(21, line.PositionCount);
        mover.AddPosition(new Vector3(20f, 0f, 0f));
        Assert.Equal(21, line.PositionCount);

        mover.SetDeltaMoveDistance(0.1f, 0.3f);
        // The rise takes 0.1 s, or five steps, so the last of the eight samples is at the upper
        // distance. Even eight steps of 0.3 cover only 2.4 of the 10 units, so the mover does not
        // arrive while the speed is sampled.
        mover._speedUpDuration = 0.1f;
        mover.StartMove(0);
        var steps = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.RunFrame();
            steps.Add(mover.CurrentDeltaMoveDistance);
        }

        Assert.Equal(0.1f, steps[0], 4);
        Assert.True(steps[2] > steps[1] && steps[1] > steps[0]);
        Assert.Equal(0.3f, steps[^1], 4);
    }

    [Fact]
    public void A_shake_lasts_sixty_seven_steps_and_leaves_the_target_displaced()
    {
        using var host = Host();
        var target = new GameObject("Target");
        var shake = target.AddComponent<ObjectShake>();
        shake.BeginShake();
        var moved = 0;
        // Read after BeginShake, so only moves made during frames are counted.
        var last = target.Transform.LocalPosition;
        for (var i = 0; i < 100; i++)
        {
            host.RunFrame();
            if (target.Transform.LocalPosition != last)
            {
                moved++;
                last = target.Transform.LocalPosition;
            }
        }

        // The remaining 33 frames must leave the target still, so the count also shows that the
        // shake ended by itself. The last displacement is kept, as the checks below require.
        Assert.Equal(67, moved);
        Assert.False(shake.IsShaking);
        Assert.NotEqual(Vector3.Zero, target.Transform.LocalPosition);
    }

    [Fact]
    public void Auto_rotation_turns_by_its_step_each_physics_step()
    {
        using var host = Host();
        var spinner = new GameObject("Spinner").AddComponent<AutoRotation>();
        spinner._deltaRotationDegree = new Vector3(0f, 10f, 0f);
        host.RunFrames(9);
        // Nine steps of 10 degrees.
        Assert.Equal(90f, spinner.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_chaser_eases_after_its_target_with_offset_and_locked_axes()
    {
        using var host = Host();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(10f, 10f, 10f);
        TransformChaser chaser;
        using (host.Scene.BeginConstruction())
        {
            chaser = new GameObject("Chaser").AddComponent<TransformChaser>();
            chaser._chasePositionMultiplier = 0.5f;
            chaser._lockPositionY = true;
        }

        chaser.StartChase(target.Transform, new Vector3(0f, 1f, 0f));
        host.RunFrame();
        // X and Z go half of the remaining way per frame: 0 to 5, then 5 to 7.5. The locked Y
        // ignores the target's 10 and takes the offset of 1 at once, without easing.
        Assert.Equal(new Vector3(5f, 1f, 5f), chaser.Transform.Position);
        host.RunFrame();
        Assert.Equal(new Vector3(7.5f, 1f, 7.5f), chaser.Transform.Position);

        chaser.PauseChase();
        host.RunFrame();
        Assert.Equal(new Vector3(7.5f, 1f, 7.5f), chaser.Transform.Position);

        chaser.StartChase(target.Transform, Vector3.Zero);
        chaser.Sync();
        // Sync jumps the whole way and is not held by the Y lock, which would have kept the height
        // at 0 with no offset.
        Assert.Equal(new Vector3(10f, 10f, 10f), chaser.Transform.Position);
        Assert.True(chaser.IsSufficientNearest);
        chaser.StopChase();
        // The chaser has not moved since the check above, so the answer depends on a chase being
        // active and not on distance alone.
        Assert.False(chaser.IsSufficientNearest);
    }

    [Fact]
    public void Character_movement_keeps_its_fall_while_driven_forward()
    {
        using var host = Host();
        var body = new GameObject("Runner");
        body.Transform.Position = new Vector3(0f, 10f, 0f);
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>();
        CharacterMovement movement;
        using (host.Scene.BeginConstruction())
        {
            movement = body.AddComponent<CharacterMovement>();
            movement._movePositionSpeedX = 2f;
            movement._movePositionSpeedZ = 2f;
        }

        movement.MoveTo(Vector3.UnitX);
        host.RunFrames(25);

        var rigidbody = movement.Rigidbody!;
        Assert.Equal(2f, rigidbody.Velocity.X, 2);
        Assert.Equal(0f, rigidbody.Velocity.Z, 2);
        // After 25 steps, or 0.5 s, gravity must have built up downward speed. A controller that
        // wrote zero to the vertical velocity while driving X would keep the value near 0 and fail
        // here.
        Assert.True(rigidbody.Velocity.Y < -4f);
        // Rotation about Y stays free, so the body can turn but not tip over.
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, rigidbody.Constraints);

        movement.Freeze();
        host.RunFrame();
        Assert.True(rigidbody.IsKinematic);
        Assert.False(rigidbody.UseGravity);
    }

    [Fact]
    public void Sync_and_disable_helpers_copy_poses_and_switch_objects_off()
    {
        using var host = Host();
        var target = new GameObject("Target");
        target.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), MathX.Euler(0f, 45f, 0f));
        var parent = new GameObject("Parent");
        // The offset parent tells world pose from local pose: writing the target's (1, 2, 3) as a
        // local position would put the child at x = 6.
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        SyncTransform sync;
        TransformSynchronization copy;
        var hidden = new GameObject("Hidden");
        using (host.Scene.BeginConstruction())
        {
            sync = new GameObject("Sync", parent.Transform).AddComponent<SyncTransform>();
            sync._targetTransform = target.Transform;
            copy = new GameObject("Copy").AddComponent<TransformSynchronization>();
            copy._targetTransform = target.Transform;
            new GameObject("Disabler").AddComponent<DisableObjectsOnAwake>()._objects.Add(hidden);
        }

        // Checked before a frame has run, so the copy and the switching off must happen as the
        // components wake at the end of the scope. SyncTransform is checked only after a frame.
        Assert.Equal(target.Transform.Position, copy.Transform.Position);
        Assert.False(hidden.ActiveSelf);
        host.RunFrame();
        Assert.True(Vector3.Distance(target.Transform.Position, sync.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(target.Transform.Rotation, sync.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Charactor_movement_eases_towards_its_target_and_turns_to_travel()
    {
        using var host = Host();
        var body = new GameObject("Walker");
        body.AddComponent<SphereCollider>();
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        CharactorMovement movement;
        using (host.Scene.BeginConstruction())
        {
            movement = body.AddComponent<CharactorMovement>();
            movement._movePositionSpeedX = 1f;
            movement._movePositionSpeedZ = 1f;
            movement._chasePositionSpeed = 1f;
            movement._chaseRotationSpeed = 1f;
            movement._positionLerpRateDeltaMultiplier = 0.5f;
        }

        movement.SetNeedsUpdate(true);
        // A single Move sets a goal one unit away, which the body then eases towards. It is not a
        // lasting velocity, so the body settles at x = 1 instead of travelling on for 30 frames.
        movement.Move(Vector3.UnitX);
        host.RunFrames(30);

        Assert.Equal(1f, body.Transform.Position.X, 2);
        Assert.True(Vector3.Distance(body.Transform.Forward, Vector3.UnitX) < 0.01f);

        movement.ResetInitialTransform();
        host.RunFrame();
        // The exact comparison after a single frame means that the reset jumps back without
        // easing, and that the old goal at x = 1 no longer pulls on the body.
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }
}
