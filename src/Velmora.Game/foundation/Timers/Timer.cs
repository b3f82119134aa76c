using Velmora.Engine;

namespace Utilities;

/// <summary>
/// One-shot (optionally looping) timer on the physics-step clock. It reads the clock only when its
/// owner ticks it, so a global slow-down stretches it like everything else on that clock.
/// </summary>
public sealed class Timer
{
    private float _startTime = float.NegativeInfinity;
    private float _duration = 1f;
    private bool _enabledLoop;

    public Action? OnStarted;
    public Action<float>? OnUpdate;
    public Action? OnCompleted;

    // Progress of the latest tick, unclamped; -1 until the first tick after a start.
    private float _rate = -1f;

    public Timer(float duration) => _duration = duration;

    /// <summary>Progress of the latest tick, clamped to 0..1.</summary>
    public float Rate => Math.Clamp(_rate, 0f, 1f);

    public float Duration => _duration;

    public float StartTime => _startTime;

    // Negative infinity is the only "not started" mark: a timer started near time 0 and then
    // offset into the past keeps running instead of falling silent.
    public bool IsStarted => !float.IsNegativeInfinity(_startTime);

    public bool IsCompleted => _rate >= 1f;

    public void SetDuration(float duration) => _duration = duration;

    public void Start()
    {
        _startTime = Time.FixedTime;
        _rate = -1f;
        OnStarted?.Invoke();
    }

    public void Stop()
    {
        _startTime = float.NegativeInfinity;
        _rate = -1f;
    }

    public void EnabledLoop(bool flag) => _enabledLoop = flag;

    /// <summary>Acts as if the timer had been started <paramref name="t"/> seconds earlier.</summary>
    public void OffsetTime(float t) => _startTime -= t;

    public void ManualUpdate(Action<float>? onUpdate = null, Action? onCompleted = null) => Tick(onUpdate, onCompleted);

    public void ManualFixedUpdate(Action<float>? onUpdate = null, Action? onCompleted = null) => Tick(onUpdate, onCompleted);

    private void Tick(Action<float>? onUpdate, Action? onCompleted)
    {
        if (!IsStarted || IsCompleted)
        {
            return;
        }

        _rate = (Time.FixedTime - _startTime) / _duration;
        if (_rate < 1f)
        {
            OnUpdate?.Invoke(_rate);
            onUpdate?.Invoke(_rate);
        }

        if (_rate >= 1f)
        {
            OnCompleted?.Invoke();
            onCompleted?.Invoke();
            if (_enabledLoop)
            {
                Start();
            }
        }
    }
}
