namespace Velmora.Engine;

/// <summary>
/// A float animated from its value at creation to an end value over a duration, advanced once per
/// frame by the scene's tween driver. Yield it in a sequence to wait until it completes or is killed.
/// </summary>
public sealed class Tween : IYieldInstruction
{
    private readonly Action<float> _setter;
    private readonly float _from;
    private readonly float _to;
    private Action? _onComplete;

    internal Tween(float from, float to, float duration, Action<float> setter, Component? target)
    {
        if (duration < 0f || float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween cannot last a negative time.");
        }

        _from = from;
        _to = to;
        _setter = setter;
        Duration = duration;
        Target = target;
    }

    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Tweens.DefaultEase;

    /// <summary>Advances with real frame time instead of game time (ignores the time scale).</summary>
    public bool Unscaled { get; private set; }

    /// <summary>When set, the tween dies with this component.</summary>
    public Component? Target { get; }

    /// <summary>Reached its end value and raised its completion.</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Still running: neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    bool IYieldInstruction.KeepWaiting => IsActive;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Adds a handler run once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action handler)
    {
        _onComplete += handler;
        return this;
    }

    /// <summary>A wait for a sequence: resumes once the tween has completed or been killed.</summary>
    public IYieldInstruction WaitForCompletion() => this;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Elapsed = Duration;
            Finish();
        }
        else
        {
            IsKilled = true;
        }
    }

    /// <summary>Moves the tween on by <paramref name="deltaTime"/>; false once it has ended.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target is { IsDestroyed: true })
        {
            IsKilled = true;
            return false;
        }

        Elapsed = MathF.Min(Elapsed + deltaTime, Duration);
        if (Elapsed >= Duration)
        {
            Finish();
            return false;
        }

        _setter(Value(Elapsed / Duration));
        return true;
    }

    private float Value(float progress) => _from + (_to - _from) * Easing.Evaluate(Ease, progress);

    private void Finish()
    {
        _setter(_to);
        IsComplete = true;
        var handler = _onComplete;
        _onComplete = null;
        handler?.Invoke();
    }
}
