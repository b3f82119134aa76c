/*
 * Chases a two-component target, shrinking both gaps by the same share per tick, so the value
 * heads straight for a fixed target.
 */
using System.Numerics;

namespace Utilities;

public sealed class TargetValueChaserV2 : TargetValueChaserBase<Vector2>
{
    public TargetValueChaserV2(Vector2 targetValue, float deltaMultiplier, Vector2 initialValue)
        : base(targetValue, deltaMultiplier, initialValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
