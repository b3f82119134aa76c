namespace Velmora.Engine;

/// <summary>
/// A vibrator that keeps what it was asked to do, with the scene's real time of each request, so the
/// vibration rules can be checked where no device vibrates. <see cref="Failure"/> makes it throw.
/// </summary>
public sealed class RecordingVibrator : IDeviceVibrator
{
    public const long DefaultPulseMilliseconds = 400;

    private readonly List<Pulse> _pulses = new();

    /// <summary>One request: its length (the pattern's on-times summed for a pattern), when it came, what kind.</summary>
    public readonly record struct Pulse(long Milliseconds, double RealTime, string Kind);

    public bool HasVibrator { get; set; } = true;

    /// <summary>When set, every request throws it (a device error).</summary>
    public Exception? Failure { get; set; }

    public IReadOnlyList<Pulse> Pulses => _pulses;

    public int Cancels { get; private set; }

    public void VibrateDefault() => Add(DefaultPulseMilliseconds, "default");

    public void Vibrate(long milliseconds) => Add(milliseconds, "duration");

    public void Vibrate(long[] pattern, int repeat)
    {
        long on = 0;
        for (var i = 1; i < pattern.Length; i += 2)
        {
            on += pattern[i];
        }

        Add(on, "pattern");
    }

    public void Cancel()
    {
        ThrowIfFailing();
        Cancels++;
    }

    private void Add(long milliseconds, string kind)
    {
        ThrowIfFailing();
        _pulses.Add(new Pulse(milliseconds, Scene.CurrentOrNull?.Clock.RealTime ?? 0d, kind));
    }

    private void ThrowIfFailing()
    {
        if (Failure is { } failure)
        {
            throw failure;
        }
    }
}
