/*
 * Leans the block from its rest pose toward the main camera on each LookAtCamera call, starting
 * from the local rotation Awake stored.
 */
using System.Numerics;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>The head's proxy block: it keeps a fixed partial turn toward the camera on top of the animated head.</summary>
public sealed class DestructibleVoxelProxyBlockHead : DestructibleVoxelProxyBlock
{
    private float _lookAtCameraRate = 0.1f;
    private bool _enabledLookAtCamera = true;
    private Quaternion _initialLocalRotation = Quaternion.Identity;

    public float LookAtCameraRate
    {
        get => _lookAtCameraRate;
        set => _lookAtCameraRate = value;
    }

    public bool EnabledLookAtCamera
    {
        get => _enabledLookAtCamera;
        set => _enabledLookAtCamera = value;
    }

    public void LookAtCamera()
    {
        // Returning here leaves the last written rotation in place; the rest pose is not restored.
        if (!_enabledLookAtCamera || Camera.Main is not { } camera)
        {
            return;
        }

        var parentRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
        // Built from the stored pose, not the current rotation, so repeated calls don't add up: at
        // 0.1 the turn stays a tenth of the way.
        var baseRotation = parentRotation * _initialLocalRotation;
        var direction = MathX.NormalizeSafe(camera.Transform.Position - Transform.Position);
        var target = direction == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(baseRotation, target, _lookAtCameraRate);
    }

    /// <summary>
    /// Must be read before LookAtCamera first overwrites the rotation.
    /// </summary>
    protected override void Awake() => _initialLocalRotation = Transform.LocalRotation;
}
