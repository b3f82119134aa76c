namespace Velmora.Engine;

/// <summary>
/// The play position of one voice, kept from a real-time clock rather than from a sound device:
/// it starts, pauses, changes pitch, loops and ends the way a playing sound would.
/// </summary>
public sealed class PlaybackClock
{
    private readonly Func<double> _now;
    private double _anchorTime;
    private double _anchorPosition;
    private float _pitch = 1f;
    private State _state;

    public PlaybackClock(Func<double> now) => _now = now;

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    public float Length { get; private set; }

    public bool Loop { get; set; }

    public float Pitch
    {
        get => _pitch;
        set
        {
            Reanchor();
            _pitch = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
        }
    }

    public bool IsPaused => _state == State.Paused;

    /// <summary>Started, not paused, and (unless looping) not yet past the end.</summary>
    public bool IsPlaying => _state == State.Playing && Length > 0f && (Loop || Raw() < Length);

    /// <summary>Seconds into the clip; 0 once a non-looping sound has ended or when stopped.</summary>
    public float Time
    {
        get
        {
            if (_state == State.Stopped || Length <= 0f)
            {
                return 0f;
            }

            var raw = Raw();
            if (Loop)
            {
                return (float)(raw % Length);
            }

            return raw < Length ? (float)raw : 0f;
        }
        set
        {
            _anchorTime = _now();
            _anchorPosition = Math.Clamp(value, 0f, Length);
        }
    }

    public void Start(float length, float from = 0f)
    {
        Length = MathF.Max(0f, length);
        _state = State.Playing;
        _anchorTime = _now();
        _anchorPosition = Math.Clamp(from, 0f, Length);
    }

    public void Stop()
    {
        _state = State.Stopped;
        _anchorPosition = 0d;
    }

    public void Pause()
    {
        if (_state == State.Playing)
        {
            Reanchor();
            _state = State.Paused;
        }
    }

    public void Resume()
    {
        if (_state == State.Paused)
        {
            _anchorTime = _now();
            _state = State.Playing;
        }
    }

    private double Raw() => _state == State.Playing ? _anchorPosition + (_now() - _anchorTime) * _pitch : _anchorPosition;

    private void Reanchor()
    {
        _anchorPosition = Raw();
        _anchorTime = _now();
    }
}
