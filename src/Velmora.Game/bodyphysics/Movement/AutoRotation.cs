using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Turns its object by a fixed Euler rotation (degrees) every physics step, in local space.</summary>
public sealed class AutoRotation : Component
{
    public Vector3 _deltaRotationDegree;

    protected override void FixedUpdate() => Transform.LocalRotation = Transform.LocalRotation * MathX.Euler(_deltaRotationDegree);
}
