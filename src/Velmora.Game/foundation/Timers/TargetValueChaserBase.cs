namespace Utilities;

/// <summary>
/// A value that covers a fixed fraction of its remaining distance to a target on every tick,
/// however long the tick was: owners tick it once per physics step.
/// </summary>
public abstract class TargetValueChaserBase<T>
{
    protected T _targetValue;
    protected T _currentValue;
    protected float _deltaMultiplier;

    protected TargetValueChaserBase(T targetValue, float deltaMultiplier, T initialValue)
    {
        _targetValue = targetValue;
        _deltaMultiplier = deltaMultiplier;
        _currentValue = initialValue;
    }

    public T GetTargetValue() => _targetValue;

    public T GetCurrentValue() => _currentValue;

    public void SetTargetValue(T targetValue) => _targetValue = targetValue;

    public void SetCurrentValue(T currentValue) => _currentValue = currentValue;

    public void SetDeltaMultiplier(float deltaMultiplier) => _deltaMultiplier = deltaMultiplier;

    /// <summary>Jumps to <paramref name="value"/> without chasing.</summary>
    public void Sync(T value)
    {
        _targetValue = value;
        _currentValue = value;
    }

    public abstract void Update();
}
