/*
 * Checks the step side of InputController, which carries input gathered per frame over to physics
 * steps that run at another rate. StepProbe feeds the controller in Update and reads it in
 * FixedUpdate, counting what the steps see. One test runs many random gestures at several frame
 * rates, the other a single tap that begins and ends between two steps.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Input;

/// <summary>Frames and physics steps do not line up; every press and release still reaches exactly one step.</summary>
public class InputStepLatchTests
{
    [Theory]
    [InlineData(0.005f, 1f)]   // four frames a step
    [InlineData(1f / 60f, 0.2f)] // hit stop: most frames run no step
    [InlineData(0.02f, 1f)]    // a step every frame
    public void Each_press_and_release_is_seen_by_exactly_one_physics_step(float frameTime, float timeScale)
    {
        using var host = new HeadlessHost(seed: 3) { FrameTime = frameTime };
        host.Scene.Clock.TimeScale = timeScale;
        var script = new ScriptedInput(host.Loop);
        var probe = new GameObject("Probe").AddComponent<StepProbe>();

        // Taps of one or two frames, drags of several, with gaps of one to five frames between them.
        var random = new Random(11);
        const int gestures = 40;
        for (var i = 0; i < gestures; i++)
        {
            var at = new Vector2(200f + i * 10f, 300f);
            // The upper bounds of Next are exclusive, so a drag gets 0 to 2 and a gap 1 to 5. The
            // fixed seed repeats the same gestures on each run.
            script.Press(at).DragTo(at + new Vector2(60f, 0f), random.Next(0, 3)).Release().Hold(random.Next(1, 6));
        }

        // The extra frames let the last release reach a step. In the slowest case 40 frames of
        // 1/60 s at scale 0.2 make about 0.13 s, more than six steps of 0.02 s.
        host.RunFrames(script.Pending + 40);

        Assert.Equal(gestures, probe.Presses);
        Assert.Equal(gestures, probe.Releases);
        Assert.Equal(gestures, probe.StepsDownAfterPress);
    }

    [Fact]
    public void A_tap_between_two_steps_is_held_for_one_step_with_the_drag_it_made()
    {
        using var host = new HeadlessHost(seed: 3) { FrameTime = 0.004f };
        var script = new ScriptedInput(host.Loop);
        var probe = new GameObject("Probe").AddComponent<StepProbe>();
        host.RunFrames(5);
        // Press, move and release take three frames of 0.004 s, 0.012 s together, which is less
        // than one step.
        script.Press(new Vector2(100f, 100f)).Move(new Vector2(100f + Screen.Width * 0.25f, 100f)).Release();
        host.RunFrames(10);

        // The finger is already up when the step runs, yet that step must see it down, once, with
        // the full drag of a quarter screen width.
        var down = Assert.Single(probe.DownDrags);
        Assert.Equal(0.25f, down.X, 4);
    }

    private sealed class StepProbe : Component
    {
        private readonly InputController _input = new();
        /// <summary>
        /// Set by a press and cleared by the first step that sees the input down, so a long drag
        /// still adds one to StepsDownAfterPress.
        /// </summary>
        private bool _pendingPress;

        public int Presses { get; private set; }
        public int Releases { get; private set; }
        public int StepsDownAfterPress { get; private set; }
        public List<Vector3> DownDrags { get; } = new();

        protected override void FixedUpdate()
        {
            // Opens the step before any Step value is read, so that the values below belong to
            // this step.
            _input.BeginPhysicsStep();
            if (_input.StepIsPressed)
            {
                Presses++;
                _pendingPress = true;
            }

            if (_input.StepIsDown && _pendingPress)
            {
                StepsDownAfterPress++;
                _pendingPress = false;
            }

            if (_input.StepIsDown)
            {
                DownDrags.Add(_input.StepDiffPressedInputPositionNormalizedScreen);
            }

            Releases += _input.StepIsReleased ? 1 : 0;
        }

        protected override void Update() => _input.ManualUpdate();
    }
}
