using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// The device vibrator with a floor between pulses: a request within <c>minInterval</c> of the last
/// accepted one is dropped, so a burst of hits gives one buzz. Device errors are logged and handed to
/// <see cref="OnError"/>, never to the caller. One per scene (the scene is the running game).
/// </summary>
public sealed class Vibrator
{
    private const double minInterval = 0.125;

    private readonly Clock _clock;
    private double lastFireTime = double.MinValue;

    private Vibrator(Scene scene)
    {
        _clock = scene.Clock;
        Enabled = Vibration.HasVibrator();
    }

    /// <summary>The current scene's vibrator, made on first use.</summary>
    public static Vibrator Instance
    {
        get
        {
            var scene = Scene.Current;
            var slot = scene.Service<Slot>();
            return slot.Value ??= new Vibrator(scene);
        }
    }

    /// <summary>Whether the device reported a vibrator when this was made.</summary>
    public bool Enabled { get; }

    public int AndroidWeakDuration { get; set; } = 5;

    public int AndroidStrongDuration { get; set; } = 100;

    /// <summary>Kept for handheld platforms that have an older vibrator; the desktop ignores them.</summary>
    public bool IosOldVibratorReplacementEnabled { get; set; }

    public bool IosHasOldVibrator { get; set; }

    public Action<Exception>? OnError { get; set; }

    public void VibrateWeak() => Fire(AndroidWeakDuration);

    public void VibrateStrong() => Fire(AndroidStrongDuration);

    public void VibrateDefault() => Guard(Vibration.Vibrate);

    /// <summary>The platform's own pulse, only where the device has a vibrator.</summary>
    public void VibrateEngineApi() => Guard(static () =>
    {
        if (Vibration.HasVibrator())
        {
            Vibration.Vibrate();
        }
    });

    private void Fire(int milliseconds)
    {
        // The scene's real clock: hit stop does not stretch the floor, and headless runs repeat.
        var now = _clock.RealTime;
        if (now - lastFireTime < minInterval)
        {
            return;
        }

        lastFireTime = now;
        Guard(() => Vibration.Vibrate(milliseconds));
    }

    private void Guard(Action vibrate)
    {
        try
        {
            vibrate();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            OnError?.Invoke(exception);
        }
    }

    private sealed class Slot
    {
        public Vibrator? Value;
    }
}
