/*
 * Draws an angle in degrees for each free axis from that axis's range, once in Awake, and writes
 * the result as the target's world rotation.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>At creation gives the target a random world rotation, keeping the constrained axes of this object's own.</summary>
public sealed class RandomRotationAwaken : Component
{
    public Transform? _targetTransform;
    public float _rangeMinXDegree;
    public float _rangeMaxXDegree;
    public float _rangeMinYDegree;
    public float _rangeMaxYDegree;
    public float _rangeMinZDegree;
    public float _rangeMaxZDegree;
    public bool _constraintX;
    public bool _constraintY;
    public bool _constraintZ;

    protected override void Awake()
    {
        // Read from this object even when another transform is the target, so constrained axes
        // copy this object's angles and not the target's.
        var own = Transform.EulerAngles;
        var euler = new Vector3(
            _constraintX ? own.X : Rand.Range(_rangeMinXDegree, _rangeMaxXDegree),
            _constraintY ? own.Y : Rand.Range(_rangeMinYDegree, _rangeMaxYDegree),
            _constraintZ ? own.Z : Rand.Range(_rangeMinZDegree, _rangeMaxZDegree));
        (_targetTransform ?? Transform).Rotation = MathX.Euler(euler);
    }
}
