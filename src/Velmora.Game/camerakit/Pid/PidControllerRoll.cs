using System.Numerics;

namespace Tavrik;

/// <summary>Torque about the body's natural z axis that turns its up towards a goal direction.</summary>
public sealed class PidControllerRoll : PidControllerRotationBase
{
    public PidControllerRoll(PidSettings settings)
        : base(settings, Quaternion.Identity)
    {
    }

    public PidControllerRoll(PidSettings settings, Quaternion localToNatural)
        : base(settings, localToNatural)
    {
    }

    public Vector3 Update(Quaternion x, Quaternion r, float deltaTime) => Update(x, Vector3.Transform(Vector3.UnitY, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 upWorld, float deltaTime) =>
        Steer(q, upWorld, deltaTime, "Roll", static v => (MathF.Atan2(-v.X, v.Y), MathF.Sqrt(v.X * v.X + v.Y * v.Y)), Vector3.UnitZ);
}
