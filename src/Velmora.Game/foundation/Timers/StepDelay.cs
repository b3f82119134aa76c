using Velmora.Engine;

namespace Utilities;

/// <summary>
/// A one-shot wait on the physics-step clock that its owner polls: the timing of <see cref="Timer"/>
/// (progress read when ticked, done once it reaches 1) without an object or callbacks, for waits
/// that thousands of chunks each start once.
/// </summary>
public struct StepDelay
{
    private float _startTime;
    private float _duration;
    private float _rate;

    public bool IsStarted { get; private set; }

    /// <summary>Started and not yet over: it still has to be ticked.</summary>
    public bool IsRunning => IsStarted && _rate < 1f;

    public void Start(float duration)
    {
        _startTime = Time.FixedTime;
        _duration = duration;
        _rate = -1f;
        IsStarted = true;
    }

    /// <summary>Reads the clock; true on the tick at which the wait is over, false before and after.</summary>
    public bool Tick()
    {
        if (!IsStarted || _rate >= 1f)
        {
            return false;
        }

        _rate = (Time.FixedTime - _startTime) / _duration;
        return _rate >= 1f;
    }
}
