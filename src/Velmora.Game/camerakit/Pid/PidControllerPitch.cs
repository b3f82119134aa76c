using System.Numerics;

namespace Tavrik;

/// <summary>Torque about the body's natural x axis that turns its forward towards a goal direction.</summary>
public sealed class PidControllerPitch : PidControllerRotationBase
{
    public PidControllerPitch(PidSettings settings)
        : base(settings, Quaternion.Identity)
    {
    }

    public PidControllerPitch(PidSettings settings, Quaternion localToNatural)
        : base(settings, localToNatural)
    {
    }

    public Vector3 Update(Quaternion x, Quaternion r, float deltaTime) => Update(x, Vector3.Transform(Vector3.UnitZ, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 forwardWorld, float deltaTime) =>
        Steer(q, forwardWorld, deltaTime, "Pitch", static v => (MathF.Atan2(-v.Y, v.Z), MathF.Sqrt(v.Y * v.Y + v.Z * v.Z)), Vector3.UnitX);
}
