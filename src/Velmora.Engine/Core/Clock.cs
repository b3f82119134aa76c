namespace Velmora.Engine;

/// <summary>
/// The clocks of one scene. The loop advances them; everything else reads them through
/// <see cref="Time"/>.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Game seconds one physics step covers.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest stretch of game time a single frame may add.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Game time at the start of the current frame (or of the current step, inside one).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Game time at which the latest physics step began.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since the loop started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Real seconds the latest frame took (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds the latest frame added.</summary>
    public float DeltaTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    /// <summary>True while the loop runs per-physics-step work; <see cref="Time.DeltaTime"/> then reads the step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time accumulated but not yet covered by a physics step.</summary>
    internal double Accumulator { get; set; }
}
