/*
 * Checks the pulse lengths, the minimum interval, error handling and the case of no device for the
 * vibrator service. A recording device is put into the scene's platform state, and each test
 * fetches Vibrator.Instance, requests pulses and advances the host in frames of 0.05 s.
 */
using Tavrik.HyperCasual;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Services.Vibration;

public sealed class VibratorTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.05f };
    private readonly RecordingVibrator _device = new();

    /// <summary>
    /// Field initialisers run first, so the host and its scene exist here, and the device is in
    /// place before a test asks for the instance.
    /// </summary>
    public VibratorTests() => _host.Scene.Service<PlatformState>().Vibrator = _device;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The limit of 0.125 s lies between two frames (0.10 s) and three (0.15 s).
    /// </summary>
    public static TheoryData<float, int> Gaps => new()
    {
        { 0.05f, 1 },
        { 0.10f, 1 },
        { 0.15f, 2 },
        { 0.20f, 2 },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_second_pulse_within_an_eighth_of_a_second_is_dropped(float gap, int pulses)
    {
        var vibrator = Vibrator.Instance;

        vibrator.VibrateWeak();
        _host.RunSeconds(gap);
        vibrator.VibrateWeak();

        Assert.Equal(pulses, _device.Pulses.Count);
    }

    [Fact]
    public void Weak_and_strong_pulses_have_their_lengths_and_share_one_interval()
    {
        var vibrator = Vibrator.Instance;

        vibrator.VibrateWeak();
        vibrator.VibrateStrong();
        _host.RunSeconds(0.15f);
        vibrator.VibrateStrong();
        _host.RunSeconds(0.15f);
        vibrator.AndroidWeakDuration = 12;
        vibrator.VibrateWeak();

        // The first strong request came at the same instant as the weak one and was dropped, so
        // 100 stems from the second; 12 is the changed weak length.
        Assert.Equal(new long[] { 5, 100, 12 }, _device.Pulses.Select(p => p.Milliseconds));
        Assert.True(vibrator.Enabled);
    }

    [Fact]
    public void The_interval_runs_on_real_time_so_a_frozen_game_does_not_stretch_it()
    {
        var vibrator = Vibrator.Instance;
        _host.Scene.Clock.TimeScale = 0f;

        vibrator.VibrateWeak();
        _host.RunSeconds(0.15f);
        vibrator.VibrateWeak();

        Assert.Equal(2, _device.Pulses.Count);
    }

    [Fact]
    public void A_device_error_is_logged_and_reported_never_thrown()
    {
        using var log = new LogCapture();
        var vibrator = Vibrator.Instance;
        var reported = new List<Exception>();
        vibrator.OnError = reported.Add;
        _device.Failure = new InvalidOperationException("motor stuck");

        vibrator.VibrateStrong();
        // Both requests come at the same instant, yet both must reach the failing device and be
        // reported.
        vibrator.VibrateDefault();

        Assert.Equal(2, reported.Count);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Exception && l.Message.Contains("motor stuck")));
    }

    [Fact]
    public void The_desktop_has_no_vibrator_and_requests_do_nothing()
    {
        // The newer host's scene becomes the current one and has no recording device, so the
        // instance below is a different one.
        using var host = new HeadlessHost();

        var vibrator = Vibrator.Instance;
        vibrator.VibrateStrong();
        vibrator.VibrateEngineApi();

        Assert.False(vibrator.Enabled);
        Assert.False(global::Vibration.HasVibrator());
        Assert.NotSame(vibrator, VibratorOf(_host.Scene));
    }

    private static Vibrator VibratorOf(Scene scene)
    {
        // Instance follows the current scene, so the outer scene has to be made current again
        // first.
        scene.MakeCurrent();
        return Vibrator.Instance;
    }
}
