/*
 * Drives PlaybackClock by hand, without a scene or frames. The clock reads its time through a
 * delegate over _now, so a test moves time by assigning that field after Started has set the clock
 * running.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

public class PlaybackClockTests
{
    private double _now;

    private PlaybackClock Started(float length, bool loop = false)
    {
        var clock = new PlaybackClock(() => _now) { Loop = loop };
        clock.Start(length);
        return clock;
    }

    /// <summary>
    /// At length 1, an elapsed time of exactly 1.0 already ends playback and puts the position back
    /// to 0, while a looping clock wraps 2.25 to 0.25.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5, true, 0.5f)]
    [InlineData(false, 1.0, false, 0f)]
    [InlineData(false, 3.0, false, 0f)]
    [InlineData(true, 2.25, true, 0.25f)]
    public void Position_runs_on_real_time_and_ends_or_wraps(bool loop, double elapsed, bool playing, float time)
    {
        var clock = Started(1f, loop);
        _now += elapsed;
        Assert.Equal(playing, clock.IsPlaying);
        Assert.Equal(time, clock.Time, 4);
    }

    [Fact]
    public void Pause_freezes_the_position_and_resume_goes_on_from_it()
    {
        var clock = Started(2f);
        _now = 0.5;
        clock.Pause();
        _now = 5.0;
        Assert.False(clock.IsPlaying);
        Assert.Equal(0.5f, clock.Time, 4);
        clock.Resume();
        // The 4.5 s spent paused do not count: 0.5 before the pause plus 1.0 after it gives 1.5.
        _now = 6.0;
        Assert.Equal(1.5f, clock.Time, 4);
        Assert.True(clock.IsPlaying);
    }

    [Fact]
    public void Pitch_scales_the_rate_from_the_moment_it_changes()
    {
        var clock = Started(10f);
        _now = 1.0;
        clock.Pitch = 2f;
        // One second at rate 1 and one at rate 2 make 3; applying the new pitch to the whole time
        // would give 4.
        _now = 2.0;
        Assert.Equal(3f, clock.Time, 4);
    }

    [Fact]
    public void A_clip_of_no_length_never_plays()
    {
        var clock = Started(0f, loop: true);
        Assert.False(clock.IsPlaying);
        Assert.Equal(0f, clock.Time);
    }
}
