/*
 * Checks how the loop turns frame time into game time and fixed steps. A test sets the host's
 * FrameTime, runs frames, and compares the scene clock with what a component recorded from inside
 * its hooks. StepCounter stores the fixed time of each step, which gives both the number of steps
 * and their start times, while DeltaProbe records the delta time seen by the two kinds of update.
 * The expected numbers rest on a step of 0.02 seconds.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Scene;

public class GameLoopClockTests
{
    private sealed class StepCounter : Component
    {
        public List<float> FixedTimes { get; } = new();
        protected internal override void FixedUpdate() => FixedTimes.Add(Time.FixedTime);
    }

    /// <summary>
    /// Steps are frames * frameTime * timeScale / 0.02. For the first row that is 50 * 0.02 * 0.5 =
    /// 0.5 seconds of game time, hence 25 steps.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.02f, 50, 25)]
    [InlineData(1f, 0.02f, 50, 50)]
    [InlineData(2f, 0.02f, 50, 100)]
    [InlineData(1f, 1f / 60f, 60, 50)]
    [InlineData(1f, 0.1f, 10, 50)] // long frames run several steps each
    [InlineData(0.2f, 0.02f, 50, 10)] // a fifth of the steps in a real second
    public void Steps_follow_game_time_at_any_time_scale(float timeScale, float frameTime, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost { FrameTime = frameTime };
        host.Scene.Clock.TimeScale = timeScale;
        var counter = new GameObject("c").AddComponent<StepCounter>();

        host.RunFrames(frames);

        Assert.Equal(expectedSteps, counter.FixedTimes.Count);
        Assert.Equal(expectedSteps, host.Scene.Clock.FixedStepCount);
        Assert.Equal(frames * frameTime * timeScale, host.Scene.Clock.GameTime, 4);
    }

    [Fact]
    public void Short_frames_run_no_step_until_a_whole_step_has_accumulated()
    {
        // The remainder carries over: 0.008, 0.016, then 0.024 runs a step and leaves 0.004; 0.012
        // follows, then 0.020 runs the second step and leaves nothing for frame six.
        using var host = new HeadlessHost { FrameTime = 0.008f };
        var counter = new GameObject("c").AddComponent<StepCounter>();
        var perFrame = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrame();
            perFrame.Add(host.Loop.StepsLastFrame);
        }

        Assert.Equal(new[] { 0, 0, 1, 0, 1, 0 }, perFrame);
        Assert.Equal(new[] { 0f, 0.02f }, counter.FixedTimes);
    }

    [Fact]
    public void Physics_step_clock_trails_game_time_and_marks_the_start_of_the_latest_step()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var counter = new GameObject("c").AddComponent<StepCounter>();

        // Three frames make 0.15 seconds, room for seven whole steps (0.14). The seventh starts at
        // 0.12, which is what FixedTime keeps showing.
        host.RunFrames(3);

        var clock = host.Scene.Clock;
        Assert.Equal(0.15, clock.GameTime, 5);
        Assert.Equal(new[] { 0f, 0.02f, 0.04f, 0.06f, 0.08f, 0.1f, 0.12f }, counter.FixedTimes.Select(t => MathF.Round(t, 4)));
        Assert.Equal(0.12, clock.FixedTime, 5);
        Assert.True(clock.FixedTime <= clock.GameTime);
    }

    [Fact]
    public void A_frame_adds_at_most_a_third_of_a_second_of_game_time()
    {
        using var host = new HeadlessHost { FrameTime = 2f };
        var counter = new GameObject("c").AddComponent<StepCounter>();

        // The two-second frame is cut to a third of a second, and 0.333 / 0.02 leaves 16 whole
        // steps. Unscaled and real time still show the full two seconds.
        host.RunFrame();

        var clock = host.Scene.Clock;
        Assert.Equal(1f / 3f, clock.DeltaTime, 5);
        Assert.Equal(2f, clock.UnscaledDeltaTime);
        Assert.Equal(2.0, clock.RealTime, 5);
        Assert.Equal(16, counter.FixedTimes.Count);
    }

    [Fact]
    public void Delta_time_reads_the_step_inside_per_step_hooks_and_the_frame_outside()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var seen = new List<(string, float)>();
        var probe = new GameObject("p").AddComponent<DeltaProbe>();
        probe.Seen = seen;

        host.RunFrame();

        // A frame of 0.05 holds two steps, so "fixed" can be recorded more than once; Contains
        // asks just for the pair with the right value.
        Assert.Contains(("fixed", 0.02f), seen);
        Assert.Contains(("frame", 0.05f), seen);
    }

    private sealed class DeltaProbe : Component
    {
        public List<(string, float)> Seen { get; set; } = new();
        protected internal override void FixedUpdate() => Seen.Add(("fixed", Time.DeltaTime));
        protected internal override void Update() => Seen.Add(("frame", Time.DeltaTime));
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scene.Clock.TimeScale = -1f);
    }
}
