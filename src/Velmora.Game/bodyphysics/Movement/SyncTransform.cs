using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Each physics step: clears its own local pose, then takes the target's world pose.</summary>
public sealed class SyncTransform : Component
{
    public Transform? _targetTransform;

    protected override void FixedUpdate()
    {
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = Vector3.Zero;
        if (_targetTransform is { } target)
        {
            Transform.Rotation = target.Rotation;
            Transform.Position = target.Position;
        }
    }
}
