/*
 * Chases a three-component target; a multiplier between 0 and 1 nears it without overshoot, 0
 * freezes the value and 1 lands at once.
 */
using System.Numerics;

namespace Utilities;

public sealed class TargetValueChaserV3 : TargetValueChaserBase<Vector3>
{
    public TargetValueChaserV3(Vector3 targetValue, float deltaMultiplier, Vector3 initialValue)
        : base(targetValue, deltaMultiplier, initialValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
