namespace Velmora.Engine;

/// <summary>The device's vibrator as the platform offers it. A desktop has none.</summary>
public interface IDeviceVibrator
{
    bool HasVibrator { get; }

    /// <summary>The platform's default short pulse.</summary>
    void VibrateDefault();

    void Vibrate(long milliseconds);

    /// <summary>Alternating off/on lengths in milliseconds; <paramref name="repeat"/> is the index to loop from, -1 for once.</summary>
    void Vibrate(long[] pattern, int repeat);

    void Cancel();
}

/// <summary>The desktop's answer: no vibrator, every request does nothing.</summary>
public sealed class NoVibrator : IDeviceVibrator
{
    public static readonly NoVibrator Instance = new();

    public bool HasVibrator => false;

    public void VibrateDefault()
    {
    }

    public void Vibrate(long milliseconds)
    {
    }

    public void Vibrate(long[] pattern, int repeat)
    {
    }

    public void Cancel()
    {
    }
}
