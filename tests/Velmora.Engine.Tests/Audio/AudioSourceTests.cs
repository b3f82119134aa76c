/*
 * Checks AudioSource on a HeadlessHost whose frames last 0.1 s, so the expected playback positions
 * are plain sums. Each test adds a source to a new object, plays or stops it, runs frames and
 * reads IsPlaying and Time.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Playback_keeps_real_time_in_the_null_backend_whatever_the_time_scale()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("beep", 0.5f);
        // Scaled time would reach only 0.06 s after three frames, so the 0.3 s expected below
        // shows that the scale is not applied.
        Time.TimeScale = 0.2f;

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        host.RunFrames(3);
        Assert.Equal(0.3f, source.Time, 4);
        // Two more frames make 0.5 s, the clip's whole length, which already counts as finished.
        host.RunFrames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_stop_or_disable_silences()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("loop", 1f);
        source.Loop = true;
        source.Play();
        // Only 0.4 s of the 1 s loop has passed, so the zero after the second Play comes from a
        // restart and not from a wrap.
        host.RunFrames(4);
        source.Play();
        Assert.Equal(0f, source.Time);

        source.Stop();
        Assert.False(source.IsPlaying);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
    }
}
