/*
 * Checks the music fade and replay of `AudioController` and the smooth-step function behind the
 * fade. `Build` makes a playing source at volume 0.8 in a host with 0.1 s frames, so each fade
 * step can be computed. The fade runs over several frames, and `Replay` has to cancel it before it
 * restores the volume.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Sound;

public class AudioControllerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, AudioController Controller, AudioSource Source) Build()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        AudioController controller;
        AudioSource source;
        using (host.Scene.BeginConstruction())
        {
            var gameObject = new GameObject("music");
            source = gameObject.AddComponent<AudioSource>();
            source.Clip = new AudioClip("Theme", 30f);
            source.Volume = 0.8f;
            controller = gameObject.AddComponent<AudioController>();
            controller._audioSource = source;
        }

        source.Play();
        return (host, controller, source);
    }

    [Fact]
    public void Fade_out_steps_down_each_frame_by_smooth_step_then_pauses()
    {
        var (host, controller, source) = Build();
        using var _ = host;
        host.RunFrame();

        controller.FadeOut();
        // The first volume is read before any frame runs, because `FadeOut` takes its first step
        // at once.
        var volumes = new List<float> { source.Volume };
        for (var i = 0; i < 4; i++)
        {
            host.RunFrame();
            volumes.Add(source.Volume);
        }

        // 0.3 s at 0.1 s a frame: three steps, one more at the end, then silence and a pause.
        var expected = new[] { 1f / 3f, 2f / 3f, 1f, 1f }.Select(t => AudioUtilities.SmoothStep(0.8f, 0f, t)).Append(0f);
        Assert.Equal(expected.ToArray(), volumes.ToArray(), new FloatComparer());
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Replay_stops_a_running_fade_and_plays_from_the_start_at_the_remembered_volume()
    {
        var (host, controller, source) = Build();
        using var _ = host;
        host.RunFrames(5);
        controller.FadeOut();
        host.RunFrame();

        controller.Replay();
        host.RunFrames(5);

        // If the fade were still running, these five frames would bring the volume to 0 and pause
        // the source.
        Assert.Equal(0.8f, source.Volume);
        Assert.True(source.IsPlaying);
        // Five frames of 0.1 s after the restart; without a rewind the time would include the
        // frames played before.
        Assert.Equal(0.5f, source.Time, 3);
    }

    /// <summary>
    /// Weights outside 0 to 1 give the nearer end value, and NaN gives the upper one, so a bad
    /// weight cannot put NaN into a volume.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(float.NaN, 4f)]
    public void Smooth_step_clamps_its_weight(float t, float expected) =>
        Assert.Equal(expected, AudioUtilities.SmoothStep(2f, 4f, t), 5);

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
