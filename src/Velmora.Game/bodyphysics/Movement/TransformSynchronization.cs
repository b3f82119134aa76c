using Velmora.Engine;

namespace Utilities;

/// <summary>Copies the target's world position and rotation at creation and every physics step.</summary>
public sealed class TransformSynchronization : Component
{
    public Transform? _targetTransform;

    protected override void Awake() => Sync();

    protected override void FixedUpdate() => Sync();

    private void Sync()
    {
        if (_targetTransform is { } target)
        {
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
        }
    }
}
