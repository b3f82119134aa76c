/*
 * Checks how music moves between the manager's two channels: cross-fades, repeated requests, a
 * queued follow-up track and stopping. PlayBgm puts the new track on the channel the current one
 * does not use, and ReserveBgm parks a track there until the current one ends. Times are measured
 * in real seconds from just before the request, on clips that are already loaded.
 */
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Sound;

public class SoundManagerMusicTests
{
    /// <summary>
    /// A change is noticed only after a whole frame, so it may appear one frame late.
    /// </summary>
    private const double Tolerance = SoundFixture.Frame + 1e-6;

    [Fact]
    public void Cross_fade_fades_the_old_track_out_and_starts_the_new_one_after_the_overlap()
    {
        using var f = new SoundFixture(clips: [("TrackA", 30f), ("TrackB", 30f)]);
        f.Preload("TrackA", "TrackB");
        f.Manager.PlayBgm("TrackA");
        f.Host.RunFrames(4);
        var old = f.Manager.BgmChannels[0];
        var next = f.Manager.BgmChannels[1];
        Assert.True(old.Playing);

        var start = f.Now;
        // The new track waits 1 - 0.5 = 0.5 s, the old one stops at 1 s, and the new fade ends at
        // 0.5 + 2 = 2.5 s.
        f.Manager.PlayBgm("TrackB", fadeOutDuration: 1f, fadeInDuration: 2f, overlapDuration: 0.5f);
        // The name switches with the request, while the old track is still the one heard.
        Assert.Equal("TrackB", f.Manager.BgmName);

        var newStarts = f.RunUntil(() => next.Playing) - start;
        var oldStops = f.RunUntil(() => !old.Busy) - start;
        // The fade climbs in decibels to the requested level, here the default 0, so reaching 0
        // marks its end.
        var fadedIn = f.RunUntil(() => next.fadedVolume >= 0f) - start;

        Assert.InRange(newStarts, 0.5 - 1e-6, 0.5 + Tolerance);
        Assert.InRange(oldStops, 1.0 - 1e-6, 1.0 + Tolerance);
        Assert.InRange(fadedIn, 2.5 - 1e-6, 2.5 + Tolerance);
        Assert.True(f.Manager.BgmLooping);
    }

    [Fact]
    public void Same_track_is_ignored_unless_asked_and_an_idle_player_starts_at_once()
    {
        using var f = new SoundFixture(clips: ("TrackA", 30f));
        f.Preload("TrackA");
        // Behind a playing track these values would mean a wait of 0.5 s; with nothing to fade
        // out, the track plays within a frame.
        f.Manager.PlayBgm("TrackA", fadeOutDuration: 1f, overlapDuration: 0.5f);
        var first = f.Manager.BgmChannels[0];
        f.Host.RunFrame();
        Assert.True(first.Playing);

        f.Manager.PlayBgm("TrackA");
        // The index names the channel to be used next, so with two channels 1 minus it is the one
        // used last.
        Assert.Same(first, f.Manager.BgmChannels[1 - f.Manager.nextBgmChannelIndex]);
        f.Manager.PlayBgm("TrackA", ignoreSame: false);
        Assert.NotSame(first, f.Manager.BgmChannels[1 - f.Manager.nextBgmChannelIndex]);
    }

    [Fact]
    public void Fade_in_ends_at_the_requested_volume()
    {
        using var f = new SoundFixture(clips: ("TrackA", 30f));
        f.Preload("TrackA");
        f.Manager.PlayBgm("TrackA", volume: -10f, fadeInDuration: 1f);
        f.Host.RunSeconds(2f);

        var channel = f.Manager.BgmChannels[0];
        Assert.Equal(-10f, channel.fadedVolume, 4);
        Assert.Equal(SoundManager.FromDecibel(-10f), channel.source.Volume, 4);
    }

    [Fact]
    public void Queued_track_starts_when_a_non_looping_track_ends_by_itself()
    {
        using var f = new SoundFixture(clips: [("Intro", 1f), ("Theme", 30f)]);
        f.Preload("Intro", "Theme");
        f.Manager.PlayBgm("Intro", loop: false);
        f.Host.RunFrame();
        var start = f.Now;
        f.Manager.ReserveBgm("Theme");
        var queued = f.Manager.BgmChannels[1];
        f.Host.RunFrames(5);
        Assert.False(queued.Playing);

        var started = f.RunUntil(() => queued.Playing) - start;

        // The intro had already run for up to one frame when timing began, hence the lower bound
        // just under 1 s.
        Assert.InRange(started, 1.0 - SoundFixture.Frame - 1e-6, 1.0 + 2 * Tolerance);
        Assert.Equal("Theme", f.Manager.BgmName);
    }

    [Fact]
    public void Queued_track_waits_behind_a_looping_track_until_it_is_stopped()
    {
        using var f = new SoundFixture(clips: [("Loop", 1f), ("Theme", 30f)]);
        f.Preload("Loop", "Theme");
        f.Manager.PlayBgm("Loop");
        f.Host.RunFrame();
        f.Manager.ReserveBgm("Theme");
        var looping = f.Manager.BgmChannels[0];
        var queued = f.Manager.BgmChannels[1];

        // Five seconds let the one-second loop come round several times, so a wrap is not mistaken
        // for an end.
        f.Host.RunSeconds(5f);
        Assert.False(queued.Playing);
        Assert.True(looping.Playing);

        // Stopped on the channel itself, because StopBgm would cancel the queued track instead of
        // letting it follow.
        looping.StopImmediately();
        f.Host.RunFrames(2);
        Assert.True(queued.Playing);
    }

    [Fact]
    public void Stopping_music_cancels_a_queued_track_first()
    {
        using var f = new SoundFixture(clips: [("Loop", 1f), ("Theme", 30f)]);
        f.Preload("Loop", "Theme");
        f.Manager.PlayBgm("Loop");
        f.Host.RunFrame();
        f.Manager.ReserveBgm("Theme");

        // With a track queued, this call frees the queued channel and its clip reference at once,
        // without waiting for the fade; the call below then ends the loop.
        f.Manager.StopBgm(0.5f);
        Assert.False(f.Manager.BgmChannels[1].Busy);
        Assert.Equal(0, f.Manager.Clips!.clips["Theme"].referenceCount);

        f.Manager.StopBgm(0.5f);
        f.Host.RunSeconds(1f);
        Assert.False(f.Manager.BgmPlaying);
    }

    [Fact]
    public void Stop_all_stops_music_and_effects()
    {
        using var f = new SoundFixture(clips: [("Theme", 30f), ("Hit", 5f)]);
        f.Preload("Theme", "Hit");
        f.Manager.PlayBgm("Theme");
        f.Manager.PlaySe("Hit");
        f.Host.RunFrame();

        f.Manager.StopAll(immediately: true);
        f.Host.RunFrame();

        Assert.False(f.Manager.BgmPlaying);
        Assert.All(f.Manager.SeChannels, c => Assert.False(c.Busy));
    }
}
