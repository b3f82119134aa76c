using System.Numerics;

namespace Tavrik;

/// <summary>Torque about the body's natural y axis that turns its forward towards a goal direction.</summary>
public sealed class PidControllerYaw : PidControllerRotationBase
{
    public PidControllerYaw(PidSettings settings)
        : base(settings, Quaternion.Identity)
    {
    }

    public PidControllerYaw(PidSettings settings, Quaternion localToNatural)
        : base(settings, localToNatural)
    {
    }

    public Vector3 Update(Quaternion x, Quaternion r, float deltaTime) => Update(x, Vector3.Transform(Vector3.UnitZ, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 forwardWorld, float deltaTime) =>
        Steer(q, forwardWorld, deltaTime, "Yaw", static v => (MathF.Atan2(v.X, v.Z), MathF.Sqrt(v.X * v.X + v.Z * v.Z)), Vector3.UnitY);
}
