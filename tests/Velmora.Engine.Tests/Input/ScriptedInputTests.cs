/*
 * Checks that ScriptedInput feeds queued mouse and touch steps into a HeadlessHost's loop, one
 * step per frame, and that components see them through the static Input class. A Probe records
 * what its Update reads in each frame, and the tests compare that record with the script.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Input;

public class ScriptedInputTests
{
    private sealed class Probe : Component
    {
        public readonly List<(bool Down, bool Pressed, bool Released, Vector3 Position, int Touches)> Frames = new();

        /// <summary>
        /// Input is qualified with Engine because the plain name would mean this test namespace,
        /// which also ends in Input.
        /// </summary>
        protected internal override void Update() => Frames.Add((
            Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButtonUp(0),
            Engine.Input.MousePosition, Engine.Input.TouchCount));
    }

    [Fact]
    public void PressDragReleaseReachesGameCodeOneStepPerFrame()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        var input = new ScriptedInput(host.Loop);
        // The script takes five frames: one press, three drag steps of (20, -20) each, and one
        // release. The sixth frame shows that the release flag lasts a single frame.
        input.Press(new Vector2(100, 200)).DragTo(new Vector2(160, 140), 3).Release();

        host.RunFrames(6);

        Assert.Equal(
            new[]
            {
                (true, true, false, new Vector3(100, 200, 0), 0),
                (true, false, false, new Vector3(120, 180, 0), 0),
                (true, false, false, new Vector3(140, 160, 0), 0),
                (true, false, false, new Vector3(160, 140, 0), 0),
                (false, false, true, new Vector3(160, 140, 0), 0),
                (false, false, false, new Vector3(160, 140, 0), 0),
            },
            probe.Frames);
        // The frames in which the button was merely held do not add to the count.
        Assert.Equal(1, InputState.Of(host.Scene).PressCount);
    }

    [Fact]
    public void TouchesLastOneFrameAndAnEmptyQueueKeepsTheButtonHeld()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        var input = new ScriptedInput(host.Loop);
        // The touch takes the first frame and the press the second, so the button reads up once
        // and then stays down, as no release is queued.
        input.Touches(new Touch(0, new Vector2(5, 5), TouchPhase.Began)).Press(Vector2.One);

        host.RunFrames(4);

        Assert.Equal(new[] { 1, 0, 0, 0 }, probe.Frames.Select(f => f.Touches));
        Assert.Equal(new[] { false, true, true, true }, probe.Frames.Select(f => f.Down));
    }
}
