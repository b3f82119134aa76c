/*
 * Checks what InputController reports from frame to frame for scripted touches: press, hold and
 * release flags, positions, deltas, directions and axes. Fixture ties a headless loop, a touch
 * script and one controller together, and each call to Frame advances the script and the
 * controller by one frame. Expected values therefore depend on how many times Frame has been
 * called since the press.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.foundation.Input;

public class InputControllerTests
{
    /// <summary>A headless loop on a 1000 x 2000 screen whose frame work refreshes one controller.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly InputController Controller = new();
        public readonly ScriptedInput Input;

        public Fixture()
        {
            var display = Host.Scene.Service<Display>();
            display.Width = 1000;
            display.Height = 2000;
            Input = new ScriptedInput(Host.Loop);
            // The controller is refreshed from the loop's own input event, so tests only run
            // frames and do not call ManualUpdate themselves.
            Host.Loop.ReadInput += Controller.ManualUpdate;
        }

        public InputController Frame()
        {
            Host.RunFrame();
            return Controller;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void FirstRefreshWithNoTouchIsUpWithoutARelease()
    {
        using var f = new Fixture();
        var c = f.Frame();
        Assert.True(c.IsUp);
        Assert.False(c.IsReleased);
        Assert.False(c.IsDown);
        // Before any touch the normalized position is the middle of the screen, with 0.5 in z as
        // well.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), c.NormalizedInputPosition);
    }

    [Fact]
    public void PressThenMoveGivesPositionsDeltasAndAxes()
    {
        using var f = new Fixture();
        f.Input.Press(new Vector2(100, 200)).DragAlong(new Vector2(150, 180));

        var c = f.Frame();
        Assert.True(c.IsPressed && c.IsDown);
        Assert.False(c.IsMove);
        Assert.Equal(new Vector3(100, 200, 0), c.PressedPosition);
        // 100 of 1000 and 200 of 2000 both give 0.1. The centroid form rescales 0..1 to -1..1, so
        // 0.1 becomes 2 * 0.1 - 1 = -0.8.
        Assert.Equal(new Vector3(0.1f, 0.1f, 0f), c.NormalizedInputPosition);
        AssertNear(new Vector3(-0.8f, -0.8f, 0f), c.NormalizedCentroidInputPosition);
        Assert.Equal(Vector3.Zero, c.DeltaInputPosition);
        Assert.Equal(Vector3.Zero, c.DiffPressedInputPosition);
        // On the press frame both axes are 0, although later frames give only -1 or 1 here.
        Assert.Equal(0f, c.InputForwardAxis);
        Assert.Equal(0f, c.InputRightAxis);

        c = f.Frame();
        Assert.True(c.IsMove);
        Assert.False(c.IsPressed);
        Assert.Equal(new Vector3(50, -20, 0), c.DeltaInputPosition);
        Assert.Equal(new Vector3(50, -20, 0), c.DiffPressedInputPosition);
        // Each component is divided by its own screen side: 50 / 1000 = 0.05 and -20 / 2000 =
        // -0.01.
        AssertNear(new Vector3(0.05f, -0.01f, 0f), c.DiffPressedInputPositionNormalizedScreen);
        Assert.Equal(new Vector3(100, 200, 0), c.BeforeInputPosition);
        // The axes carry just the sign of the offset from the press point: y of -20 gives -1 and x
        // of 50 gives 1.
        Assert.Equal(-1f, c.InputForwardAxis);
        Assert.Equal(1f, c.InputRightAxis);
    }

    [Fact]
    public void AFingerAtRestKeepsItsDirectionButHasNoDeltaDirection()
    {
        using var f = new Fixture();
        // The offset from the press is (30, 40) with length 50, hence the direction (0.6, 0.8).
        // The repeated last point makes the frame delta zero while that offset stays.
        f.Input.Press(new Vector2(100, 100)).DragAlong(new Vector2(130, 140), new Vector2(130, 140));
        f.Frame();
        var moving = f.Frame().Direction;
        var c = f.Frame();
        Assert.Equal(moving, c.Direction);
        AssertNear(new Vector3(0.6f, 0.8f, 0f), c.Direction);
        Assert.Equal(Vector3.Zero, c.DeltaInputPosition);
        Assert.Equal(Vector3.Zero, c.DeltaDirection);
    }

    [Fact]
    public void BackOnThePressPointHasNoDirectionAndBothAxesPositive()
    {
        using var f = new Fixture();
        f.Input.Press(new Vector2(300, 300)).DragAlong(new Vector2(320, 250), new Vector2(300, 300));
        f.Frame();
        f.Frame();
        var c = f.Frame();
        Assert.Equal(Vector3.Zero, c.Direction);
        // An offset of zero counts as positive while the finger is held after the press frame.
        Assert.Equal(1f, c.InputForwardAxis);
        Assert.Equal(1f, c.InputRightAxis);
    }

    [Fact]
    public void ReleaseShowsForOneRefreshAndKeepsTheLastPosition()
    {
        using var f = new Fixture();
        f.Input.Press(new Vector2(10, 10)).DragAlong(new Vector2(40, 50)).Release();
        f.Frame();
        var dragDirection = f.Frame().DeltaDirection;
        var c = f.Frame();
        Assert.True(c.IsReleased && c.IsUp);
        // The release frame brings no new touch position, so the last one stays, but the offset
        // from the press is reset to zero.
        Assert.Equal(new Vector3(40, 50, 0), c.InputPosition);
        Assert.Equal(Vector3.Zero, c.DiffPressedInputPosition);
        Assert.Equal(dragDirection, c.DeltaDirection); // kept after release
        Assert.False(f.Frame().IsReleased);
    }

    /// <summary>
    /// Each row pairs a phase with whether a touch in that phase counts as held. Ended still does,
    /// so its release shows only on the next frame, when the touch is gone.
    /// </summary>
    public static TheoryData<TouchPhase, bool> Phases => new()
    {
        { TouchPhase.Began, true },
        { TouchPhase.Moved, true },
        { TouchPhase.Stationary, true },
        { TouchPhase.Ended, true },
        { TouchPhase.Canceled, false },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void TouchPhasesCountAsHeldExceptCancelled(TouchPhase phase, bool held)
    {
        using var f = new Fixture();
        f.Input.Touches(new Touch(0, new Vector2(500, 1000), phase)).Idle();
        var c = f.Frame();
        Assert.Equal(held, c.IsDown);
        // A cancelled touch is ignored altogether: the position stays at its initial zero, and no
        // release can follow because nothing was down.
        Assert.Equal(held ? new Vector3(500, 1000, 0) : Vector3.Zero, c.InputPosition);

        c = f.Frame(); // the first frame without a touch shows the release
        Assert.Equal(held, c.IsReleased);
    }

    /// <summary>
    /// Allows a distance of 1e-5, since scaled and normalized floats are not exact.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
