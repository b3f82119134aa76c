/*
 * Checks the timing and error events that `SystemService` sends to analytics. Each test starts a
 * fixture, advances it by a known number of frames of known length, and compares the recorded
 * parameters with times worked out by hand. Level time, average frame time and total play time
 * follow different rules for pauses and long frames, so the expected numbers differ between them.
 */
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

public class SystemServiceLevelTests
{
    [Fact]
    public void Level_events_carry_their_times_and_a_background_pause_leaves_the_level_time()
    {
        using var fixture = new SystemServiceFixture();
        fixture.Host.FrameTime = 0.05f;
        fixture.Start();
        fixture.Host.RunFrames(20);
        var playedBeforeStart = fixture.Service.TotalPlayTime;

        fixture.Service.OnLevelStart(true);
        fixture.Host.RunFrames(40);
        // The 600 paused frames last 30 s. Each pause call is made twice on purpose: a repeated
        // `true` must not restart the pause, and a repeated `false` must not subtract it again.
        fixture.Service.OnApplicationPause(true);
        fixture.Host.RunFrames(600);
        fixture.Service.OnApplicationPause(true);
        fixture.Service.OnApplicationPause(false);
        fixture.Service.OnApplicationPause(false);
        fixture.Host.RunFrames(20);
        fixture.Service.OnLevelEnd(true);

        var start = fixture.Analytics.Single("level_start");
        Assert.Equal(("total_play_time", playedBeforeStart), (start[0].Name, start[0].FloatValue));
        var end = fixture.Analytics.Single("level_end");
        Assert.Equal(["level_time", "avg_frame_time", "total_play_time"], end.Select(p => p.Name));
        // 40 + 20 played frames of 0.05 s give 3.0 s, without the 30 s pause. The average still
        // divides by all 660 frames, paused ones included: 3.0 / 660 = 0.004545 s, logged as 4.55
        // ms.
        Assert.Equal(3.0, end[0].FloatValue, 6);
        Assert.Equal(3.0 / 660, end[1].FloatValue, 9);
        Assert.Contains("LevelEnd: t=3.000 avgFrameTime=4.55", fixture.Messages(LogLevel.Message));
    }

    [Fact]
    public void A_failed_level_is_the_custom_fail_event_with_the_same_parameters()
    {
        using var fixture = new SystemServiceFixture();
        fixture.Start();
        // With `false` no `level_start` event is sent, yet the level is still timed: 60 frames at
        // the host's default frame time make 1 s.
        fixture.Service.OnLevelStart(false);
        fixture.Host.RunFrames(60);
        fixture.Service.OnLevelFail(true);

        Assert.DoesNotContain("level_start", fixture.Analytics.Names);
        var fail = fixture.Analytics.Single("tk_level_fail");
        Assert.Equal(["level_time", "avg_frame_time", "total_play_time"], fail.Select(p => p.Name));
        Assert.Equal(1.0, fail[0].FloatValue, 5);
        Assert.Contains(fixture.Messages(LogLevel.Message), m => m.StartsWith("LevelFail: t=1.000 avgFrameTime=16.67", StringComparison.Ordinal));
    }

    [Fact]
    public void Twelve_trace_lines_become_the_message_and_eight_trace_parameters()
    {
        using var fixture = new SystemServiceFixture();
        fixture.Start();
        var trace = string.Join("\n", Enumerable.Range(1, 12).Select(i => "at line" + i)) + "\n";
        Log.Exception(new ExceptionWithTrace("boom", trace));

        var parameters = fixture.Analytics.Single("tk_exception");
        Assert.Equal(["message", .. Enumerable.Range(1, 8).Select(i => "trace" + i)], parameters.Select(p => p.Name));
        Assert.Equal("ExceptionWithTrace: boom", parameters[0].StringValue);
        Assert.Equal("at line1", parameters[1].StringValue);
        // The first seven lines get a parameter each and the eighth takes all the rest, line
        // breaks included, so no part of the trace is lost.
        Assert.Equal("at line8\nat line9\nat line10\nat line11\nat line12\n", parameters[8].StringValue);
    }

    [Fact]
    public void Play_time_counts_unscaled_frames_capped_at_the_longest_frame()
    {
        using var fixture = new SystemServiceFixture();
        fixture.Start();
        fixture.Host.Scene.Clock.TimeScale = 0.2f;
        fixture.Host.Loop.RunFrame(0.5f);
        fixture.Host.Loop.RunFrame(0.1f);
        // The 0.5 s frame counts as 1/3 s and the 0.1 s frame in full, about 0.433 s together; a
        // time scale of 0.2 changes neither.
        Assert.Equal(1f / 3f + 0.1f, fixture.Service.TotalPlayTime, 5);
    }

    /// <summary>
    /// An exception that was not thrown has a null stack trace, so this one returns a fixed text
    /// with a known number of lines.
    /// </summary>
    private sealed class ExceptionWithTrace(string message, string trace) : Exception(message)
    {
        public override string StackTrace => trace;
    }
}
