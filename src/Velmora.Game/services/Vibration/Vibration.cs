using Velmora.Engine;

/// <summary>
/// The bridge to the device's vibrator service. Only a handheld platform has one: on the desktop the
/// platform reports no vibrator, every call does nothing and <see cref="HasVibrator"/> is false.
/// </summary>
public static class Vibration
{
    private static IDeviceVibrator Device => Application.Vibrator;

    /// <summary>A platform with a vibrator, the way a phone is.</summary>
    public static bool IsOnMobile() => Device.HasVibrator;

    public static bool HasVibrator() => Device.HasVibrator;

    /// <summary>The platform's default short pulse.</summary>
    public static void Vibrate() => Device.VibrateDefault();

    public static void Vibrate(long milliseconds) => Device.Vibrate(milliseconds);

    public static void Vibrate(long[] pattern, int repeat) => Device.Vibrate(pattern, repeat);

    public static void Cancel() => Device.Cancel();
}
