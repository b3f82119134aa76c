/*
 * Chases a float target by adding a fixed share of the remaining gap per tick: towards 1 with
 * multiplier 0.25, 0 becomes 0.25, then 0.4375.
 */
namespace Utilities;

public sealed class TargetValueChaserV1 : TargetValueChaserBase<float>
{
    public TargetValueChaserV1(float targetValue, float deltaMultiplier, float initialValue)
        : base(targetValue, deltaMultiplier, initialValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
