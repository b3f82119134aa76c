namespace Velmora.Engine;

/// <summary>Static view of the current scene's clocks, the way game code reads time.</summary>
public static class Time
{
    private static Clock Clock => Scene.Current.Clock;

    /// <summary>Game time (scaled) at the start of the current frame or step.</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Game time at which the latest physics step began; timers run on it.</summary>
    public static float FixedTime => (float)Clock.FixedTime;

    public static float RealTime => (float)Clock.RealTime;

    /// <summary>The frame's game step, or the physics step inside per-step work.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
