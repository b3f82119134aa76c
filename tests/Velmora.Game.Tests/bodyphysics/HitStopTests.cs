/*
 * Checks that a hit stop slows the global time scale for a length of real time and then gives it
 * back. GlobalHitStopperObj is a component that the host's frames drive, while a bare
 * GlobalHitStopper moves on only when the test calls ManualUpdate after a frame. Frames last 0.02
 * s of real time, so a 0.2 s stop is ten frames. Time.TimeScale is the shared state through which
 * the tests see the effect.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.bodyphysics;

public class HitStopTests
{
    private static HeadlessHost Host()
    {
        Log.Quiet = true;
        var host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void A_second_hit_restarts_the_stop_for_its_full_real_length()
    {
        using var host = Host();
        var stopper = new GameObject("HitStop").AddComponent<GlobalHitStopperObj>();
        var scales = new List<float>();

        stopper.StartDelay();
        for (var frame = 1; frame <= 20; frame++)
        {
            if (frame == 6)
            {
                stopper.StartDelay(); // 0.1 s of real time after the first
            }

            host.RunFrame();
            scales.Add(Time.TimeScale);
        }

        // Slowed through 0.2 s of real time after the second call (frames 6..15), then back to 1.
        Assert.All(scales.Take(14), s => Assert.Equal(0.2f, s));
        // Index 14 is frame 15, the tenth frame after the second call. Without the restart the
        // scale would be back at frame 10.
        Assert.Equal(1f, scales[14]);
        Assert.All(scales.Skip(14), s => Assert.Equal(1f, s));
        Assert.False(stopper.IsStopping);
    }

    [Fact]
    public void One_stop_lasts_its_real_length()
    {
        using var host = Host();
        var stopper = new GameObject("HitStop").AddComponent<GlobalHitStopperObj>();

        stopper.StartDelay();
        var start = host.Scene.Clock.RealTime;
        host.RunUntil(() => Time.TimeScale == 1f, 100);

        // Measured in real time: if the stop counted slowed time, 0.2 s at scale 0.2 would last a
        // full second.
        Assert.Equal(0.2, host.Scene.Clock.RealTime - start, 3);
    }

    /// <summary>
    /// With true the stopper restores the 0.5 found at the start, and with false it restores 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void A_stopper_gives_back_the_scale_it_was_told_to(bool keepScale, float restored)
    {
        using var host = Host();
        Time.TimeScale = 0.5f;
        var stopper = new GlobalHitStopper();

        stopper.StartDelay(0.2f, 0.2f, keepScale);
        Assert.Equal(0.2f, Time.TimeScale);
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            stopper.ManualUpdate();
        }

        Assert.Equal(restored, Time.TimeScale);
        Assert.False(stopper.IsStopping);
    }

    /// <summary>
    /// Unlike the component's StartDelay, which restarts a running stop, a second call here changes
    /// neither the scale nor the length. The frame limit keeps a stop that never ends from hanging
    /// the test.
    /// </summary>
    [Fact]
    public void A_running_stopper_ignores_another_start()
    {
        using var host = Host();
        var stopper = new GlobalHitStopper();
        stopper.StartDelay(0.2f, 0.2f, false);
        var frames = 0;

        stopper.StartDelay(5f, 0.5f, true);
        Assert.Equal(0.2f, Time.TimeScale);
        while (stopper.IsStopping && frames < 100)
        {
            host.RunFrame();
            stopper.ManualUpdate();
            frames++;
        }

        Assert.Equal(10, frames);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_disabled_component_never_touches_the_time_scale_and_stop_ends_at_once()
    {
        using var host = Host();
        var stopper = new GameObject("HitStop").AddComponent<GlobalHitStopperObj>();
        stopper._enabledHitStop = false;
        stopper.StartDelay();
        Assert.Equal(1f, Time.TimeScale);

        stopper.Stop(); // without a stop: nothing
        stopper._enabledHitStop = true;
        stopper.StartDelay();
        Assert.Equal(0.2f, Time.TimeScale);
        stopper.Stop();
        Assert.Equal(1f, Time.TimeScale);
        // Twenty frames outlast the 0.2 s stop, so a leftover timer that still touched the scale
        // would show up here.
        host.RunFrames(20);
        Assert.Equal(1f, Time.TimeScale);
    }
}
