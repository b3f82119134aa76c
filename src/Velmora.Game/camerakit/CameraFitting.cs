using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// The frustum-fitting solve shared by the camera rigs: where a camera looking along a direction must
/// stand so the outermost points (or a sphere) touch the screen edges, less the margins. Margins are
/// fractions of the half screen from each edge: 0 puts a point on the edge, 0.5 on the centre line.
/// </summary>
public static class CameraFitting
{
    /// <summary>The look-at frame at <paramref name="origin"/> looking along <paramref name="forward"/> with world up, to world space.</summary>
    public static Matrix4x4 LookAtFrame(Vector3 origin, Vector3 forward) =>
        Matrix4x4.CreateFromQuaternion(MathX.LookRotation(forward, Vector3.UnitY)) * Matrix4x4.CreateTranslation(origin);

    /// <summary>Camera position that frames <paramref name="points"/>, keeping the view direction <paramref name="forward"/>.</summary>
    public static Vector3 FitByMove(Vector3 cameraPosition, Vector3 forward, float fieldOfView, float aspect,
        float topMargin, float bottomMargin, float leftMargin, float rightMargin, IReadOnlyList<Vector3> points)
    {
        var frame = LookAtFrame(cameraPosition, forward);
        Matrix4x4.Invert(frame, out var toFrame);
        var tV = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        var tH = tV * aspect;

        float maxRight = -float.MaxValue, minLeft = float.MaxValue, maxTop = -float.MaxValue, minBottom = float.MaxValue;
        Vector3 right = default, left = default, top = default, bottom = default;
        foreach (var point in points)
        {
            var p = Vector3.Transform(point, toFrame);
            if (p.X - tH * p.Z > maxRight)
            {
                maxRight = p.X - tH * p.Z;
                right = p;
            }

            if (p.X + tH * p.Z < minLeft)
            {
                minLeft = p.X + tH * p.Z;
                left = p;
            }

            if (p.Y - tV * p.Z > maxTop)
            {
                maxTop = p.Y - tV * p.Z;
                top = p;
            }

            if (p.Y + tV * p.Z < minBottom)
            {
                minBottom = p.Y + tV * p.Z;
                bottom = p;
            }
        }

        var sL = (2f * leftMargin - 1f) * tH;
        var sR = (1f - 2f * rightMargin) * tH;
        var sB = (2f * bottomMargin - 1f) * tV;
        var sT = (1f - 2f * topMargin) * tV;

        var r = right.X - sR * right.Z;
        var l = left.X - sL * left.Z;
        var zH = (r - l) / (sL - sR);
        var x = (sL * r - sR * l) / (sL - sR);
        var t = top.Y - sT * top.Z;
        var b = bottom.Y - sB * bottom.Z;
        var zV = (t - b) / (sB - sT);
        var y = (sB * t - sT * b) / (sB - sT);

        return Vector3.Transform(new Vector3(x, y, MathF.Min(zH, zV)), frame);
    }

    /// <summary>Position and target that frame a sphere, with room for the vertical margins.</summary>
    public static (Vector3 Position, Vector3 Target) FitByMoveSphere(Vector3 forward, Vector3 center, float radius,
        float fieldOfView, float aspect, float topMargin, float bottomMargin)
    {
        var tV = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        var frame = LookAtFrame(center, forward);
        var h = radius / (1f - bottomMargin - topMargin);
        var offset = (topMargin - bottomMargin) * h;
        var distance = MathF.Max(h / tV, radius / (tV * aspect));
        return (Vector3.Transform(new Vector3(0f, offset, -distance), frame), Vector3.Transform(new Vector3(0f, offset, 0f), frame));
    }
}
