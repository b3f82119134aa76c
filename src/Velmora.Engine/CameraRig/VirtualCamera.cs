using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A camera position the rig can show. The <see cref="CameraBrain"/> shows the live virtual camera of
/// highest <see cref="Priority"/>. Its pose: an <see cref="OrbitalFollow"/> on it or below it circles
/// <see cref="Follow"/>; else it sits on <see cref="Follow"/>, else on its own object. It aims at
/// <see cref="LookAt"/> — at the centre of a <see cref="CameraTargetGroup"/> there, backing away
/// along the view line until the whole group fits <see cref="GroupFramingSize"/> of the screen.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Fraction of the screen's smaller extent a framed group may fill.</summary>
    public float GroupFramingSize { get; set; } = 0.8f;

    internal long EnableStamp { get; set; }

    /// <summary>The pose this camera asks for, given the screen's aspect.</summary>
    public CameraPose ComputePose(float aspect)
    {
        var orbital = GetComponentInChildren<OrbitalFollow>();
        var position = orbital is not null && Follow is not null ? orbital.PositionAround(Follow.Position)
            : Follow?.Position ?? Transform.Position;

        var rotation = Transform.Rotation;
        if (LookAt is { } lookAt)
        {
            var aim = lookAt.Position;
            if (lookAt.GameObject.GetComponent<CameraTargetGroup>() is { IsEmpty: false } group)
            {
                var (center, radius) = group.BoundingSphere;
                aim = center;
                position = BackOffToFit(position, center, radius, aspect);
            }

            rotation = MathX.LookRotation(aim - position, Vector3.UnitY);
        }

        return new CameraPose(position, rotation, FieldOfView);
    }

    protected internal override void OnEnable() => CameraRigRegistry.Of(GameObject.Scene).Add(this);

    protected internal override void OnDisable() => CameraRigRegistry.Of(GameObject.Scene).Remove(this);

    private Vector3 BackOffToFit(Vector3 position, Vector3 center, float radius, float aspect)
    {
        var line = position - center;
        var distance = line.Length();
        if (distance < 1e-5f)
        {
            line = -Vector3.UnitZ;
            distance = 0f;
        }
        else
        {
            line /= distance;
        }

        var tanHalf = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f) * MathF.Min(1f, aspect);
        var halfAngle = MathF.Atan(tanHalf * Math.Clamp(GroupFramingSize, 0.05f, 1f));
        var fit = radius / MathF.Sin(halfAngle);
        return fit > distance ? center + line * fit : position;
    }
}
