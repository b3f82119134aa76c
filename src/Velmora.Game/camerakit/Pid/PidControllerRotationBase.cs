using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// A scalar PID about one axis of the body's natural frame: the goal direction, seen from that frame,
/// gives an angle (weighted by how much of the goal lies in the controlled plane) and the output is a
/// world-space torque about that axis.
/// </summary>
public abstract class PidControllerRotationBase : PidController1
{
    protected readonly Quaternion localToNatural;

    protected PidControllerRotationBase(PidSettings settings, Quaternion localToNatural)
        : base(settings)
    {
        this.localToNatural = localToNatural;
    }

    /// <summary>Brings an angle into [-π, π] by one turn at most.</summary>
    public static float NormalizeRadian(float x)
    {
        if (x < -MathF.PI)
        {
            return x + 2f * MathF.PI;
        }

        return x > MathF.PI ? x - 2f * MathF.PI : x;
    }

    /// <summary>The shared steps: natural frame, goal in it, angle and weight from <paramref name="measure"/>, scalar step, torque.</summary>
    protected Vector3 Steer(Quaternion q, Vector3 goal, float deltaTime, string label, Func<Vector3, (float Angle, float Weight)> measure, Vector3 axis)
    {
        var natural = q * Quaternion.Inverse(localToNatural);
        var g = MathX.NormalizeSafe(goal);
        var v = MathX.NormalizeSafe(Vector3.Transform(g, Quaternion.Inverse(natural)));
        var (angle, weight) = measure(v);
        angle = NormalizeRadian(angle);
        var u = Update(0f, weight * angle, deltaTime);
        if (PidDebug.D == 1)
        {
            Log.Message(
                label + ": CZ={0} CY={1} CX={2} goal={3} u={4} weight={5} angle={6} prevE={7} eSum={8}",
                Vector3.Transform(Vector3.UnitZ, natural), Vector3.Transform(Vector3.UnitY, natural), Vector3.Transform(Vector3.UnitX, natural),
                g, u, weight, angle, PrevError, ErrorSum);
        }

        return Vector3.Transform(axis * u, natural);
    }
}
