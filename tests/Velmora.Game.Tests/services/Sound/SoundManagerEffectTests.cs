/*
 * Drives sound effects on a manager with four channels and checks which channel a request gets,
 * when it starts and ends, and how loud it is. A request returns a channel index, or NoChannel
 * when refused, and the channel then advances as the host runs frames of 0.05 s. Most tests
 * preload their clips first so that loading time does not blur the timings.
 */
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Sound;

public class SoundManagerEffectTests
{
    /// <summary>
    /// The levels are in decibels and add up: the second row gives -40 - 30 - 10 = -80, the same
    /// total as the first, and that already counts as inaudible. The third row is at full level, so
    /// only muting can refuse it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -80f, false)]
    [InlineData(-40f, -30f, -10f, false)]
    [InlineData(0f, 0f, 0f, true)]
    public void Inaudible_or_muted_requests_play_nothing_and_load_nothing(float master, float se, float volume, bool muted)
    {
        using var f = new SoundFixture(clips: ("Hit", 1f));
        f.Manager.MasterVolume = master;
        f.Manager.SeVolume = se;
        f.Manager.Muted = muted;

        Assert.Equal(SoundManager.NoChannel, f.Manager.PlaySe("Hit", volume));
        Assert.Equal(0, f.Manager.Clips!.Count);
    }

    [Fact]
    public void A_fifth_effect_takes_the_channel_ending_first_and_all_looping_channels_refuse()
    {
        using var f = new SoundFixture(clips: [("A", 2f), ("B", 1f), ("C", 3f), ("D", 4f), ("E", 1f)]);
        f.Preload("A", "B", "C", "D", "E");
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { "A", "B", "C", "D" }.Select(n => f.Manager.PlaySe(n)));
        f.Host.RunFrame();

        // Idle channels were filled in index order, leaving ends at about 2, 1, 3 and 4 seconds; B
        // on channel 1 ends first and gives way.
        Assert.Equal(1, f.Manager.PlaySe("E"));
        Assert.Equal("E", f.Manager.SeChannels[1].ClipName);

        f.Manager.StopAllSe();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            f.Manager.PlaySe(name, loop: true);
        }

        // A loop has no end to compare, so no channel can be taken and B stays where it was.
        Assert.Equal(SoundManager.NoChannel, f.Manager.PlaySe("E"));
        Assert.Equal("B", f.Manager.SeChannels[1].ClipName);
    }

    [Fact]
    public void Stop_same_restarts_the_sound_on_its_own_channel()
    {
        using var f = new SoundFixture(clips: [("Hit", 1f), ("Other", 1f)]);
        f.Preload("Hit", "Other");
        Assert.Equal(0, f.Manager.PlaySe("Hit"));
        Assert.Equal(1, f.Manager.PlaySe("Other"));
        // Six frames are 0.3 s, enough to pass 0.2 s even if playback begins a frame late.
        f.Host.RunFrames(6);
        var source = f.Manager.SeChannels[0].source;
        Assert.True(source.Time > 0.2f);

        // Channels 2 and 3 are idle, so getting 0 shows that the sound's own channel is preferred.
        Assert.Equal(0, f.Manager.PlaySe("Hit", stopSame: true));

        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
        // The restart must give back the old reference before taking a new one; a count of 2 would
        // keep the clip in the cache after it ends.
        Assert.Equal(1, f.Manager.Clips!.clips["Hit"].referenceCount);
    }

    [Fact]
    public void Effect_plays_after_its_delay_and_frees_its_channel_when_it_ends()
    {
        using var f = new SoundFixture(clips: ("Hit", 0.5f));
        f.Preload("Hit");
        var requested = f.Now;
        var channel = f.Manager.SeChannels[f.Manager.PlaySe("Hit", delay: 0.3f)];
        // Busy covers the delay as well as the playback, which keeps the channel reserved while it
        // waits.
        Assert.True(channel.Busy);
        Assert.False(channel.Playing);

        var started = f.RunUntil(() => channel.Playing) - requested;
        var ended = f.RunUntil(() => !channel.Busy) - requested;

        // State is seen only once a frame, so the start may show up to 0.05 s late and the end up
        // to 0.1 s late; 1e-6 absorbs rounding.
        Assert.InRange(started, 0.3 - 1e-6, 0.3 + SoundFixture.Frame + 1e-6);
        Assert.InRange(ended, started + 0.5 - 1e-6, started + 0.5 + 2 * SoundFixture.Frame + 1e-6);
        Assert.Equal(0, f.Manager.Clips!.clips["Hit"].referenceCount);
    }

    [Fact]
    public void A_sound_shorter_than_a_frame_still_frees_its_channel()
    {
        using var f = new SoundFixture(clips: ("Tick", 0.01f));
        f.Preload("Tick");
        var channel = f.Manager.SeChannels[f.Manager.PlaySe("Tick")];
        f.Host.RunFrames(3);
        Assert.False(channel.Busy);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_never_plays()
    {
        using var f = new SoundFixture();
        var first = f.Manager.PlaySe("Nothing");
        f.Host.RunFrames(3);
        // The failure is remembered, so this second request must add no further log entry.
        f.Manager.PlaySe("Nothing");
        f.Host.RunFrames(3);

        var errors = f.Logged.Where(e => e.Message.Contains("can't load asset name=Nothing")).ToArray();
        Assert.Single(errors);
        Assert.Equal(LogLevel.Exception, errors[0].Level);
        Assert.All(f.Manager.SeChannels, c => Assert.False(c.Busy));
        // The first request still got a channel, because the failure only shows once loading is
        // tried.
        Assert.Equal(0, first);
    }

    [Fact]
    public void An_asset_of_another_type_is_reported_with_its_type()
    {
        using var f = new SoundFixture();
        Resources.Register(f.Root + "/Text", "not a sound");
        f.Manager.PlaySe("Text");
        f.Host.RunFrames(2);
        Assert.Contains(f.Logged, e => e.Message.Contains("the asset is not AudioClip type=String"));
    }

    [Fact]
    public void Fading_stop_silences_then_stops_and_out_of_range_indices_are_ignored()
    {
        using var f = new SoundFixture(clips: ("Loop", 1f));
        f.Preload("Loop");
        var index = f.Manager.PlaySe("Loop", loop: true);
        // Four channels have indices 0 to 3, so 7, -1 and 4 all miss and must neither throw nor
        // disturb the loop.
        f.Manager.StopSe(7, 0.1f);
        f.Manager.SetSeVolume(-1, 0f);
        f.Manager.SetSePitch(4, 2f);
        var channel = f.Manager.SeChannels[index];
        var start = f.Now;

        f.Manager.StopSe("Loop", 1f);
        var stopped = f.RunUntil(() => !channel.Busy) - start;

        Assert.InRange(stopped, 1.0 - 1e-6, 1.0 + SoundFixture.Frame + 1e-6);
    }

    [Fact]
    public void Effect_volume_applies_master_and_group_levels_in_decibels()
    {
        using var f = new SoundFixture(clips: ("Hit", 2f));
        f.Preload("Hit");
        f.Manager.MasterVolume = -6f;
        f.Manager.SeVolume = -6f;
        var channel = f.Manager.SeChannels[f.Manager.PlaySe("Hit", volume: -8f)];
        f.Host.RunFrames(2);

        // -8 - 6 - 6 = -20 dB, and the source takes the linear factor 10^(-20/20) = 0.1.
        Assert.Equal(-20f, channel.Volume, 4);
        Assert.Equal(0.1f, channel.source.Volume, 4);
    }

    /// <summary>
    /// Zero has no finite logarithm and maps to the lowest float; 0.1 gives 20 * log10(0.1) = -20.
    /// </summary>
    [Theory]
    [InlineData(0f, -3.4028235e38f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    public void To_decibel(float value, float expected) => Assert.Equal(expected, SoundManager.ToDecibel(value), 3);

    [Fact]
    public void From_decibel_of_minus_six_is_about_one_half() =>
        Assert.Equal(0.501f, SoundManager.FromDecibel(-6f), 3);
}
