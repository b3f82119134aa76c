using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Projections onto lines.</summary>
public static class VectorUtilities
{
    /// <summary>The foot of the perpendicular from <paramref name="p"/> on the infinite line through the two points.</summary>
    public static Vector3 GetNearestPointOnLine(Vector3 p, Vector3 beginPoint, Vector3 endPoint)
    {
        var direction = MathX.NormalizeSafe(endPoint - beginPoint);
        var along = Vector3.Dot(p - beginPoint, direction);
        return beginPoint + direction * along;
    }

    /// <summary>Where the projection of <paramref name="t"/> falls between <paramref name="a"/> (0) and <paramref name="b"/> (1), clamped.</summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 t)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared == 0f)
        {
            return 0f; // a and b coincide: every point projects onto a
        }

        return Math.Clamp(Vector3.Dot(t - a, ab) / lengthSquared, 0f, 1f);
    }
}
