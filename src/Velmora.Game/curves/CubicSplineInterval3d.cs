using System.Globalization;
using System.Numerics;

namespace Utilities;

/// <summary>Cubic piece a3·s³ + a2·s² + a1·s + a0 with s = t − t0 (not normalised by the piece length).</summary>
public struct CubicSplineInterval3d : ISplineInterval<Vector3>
{
    public Vector3 a3;
    public Vector3 a2;
    public Vector3 a1;
    public Vector3 a0;
    public float t0;
    public float t1;

    public CubicSplineInterval3d(Vector3 a3, Vector3 a2, Vector3 a1, Vector3 a0, float t0, float t1)
    {
        this.a3 = a3;
        this.a2 = a2;
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
    }

    /// <summary>A constant piece at <paramref name="p"/>, of zero length at <paramref name="t"/>.</summary>
    public CubicSplineInterval3d(Vector3 p, float t)
        : this(Vector3.Zero, Vector3.Zero, Vector3.Zero, p, t, t)
    {
    }

    public readonly float BeginT => t0;

    public readonly float EndT => t1;

    public readonly Vector3 Evaluate(float t)
    {
        var s = t - t0;
        return ((a3 * s + a2) * s + a1) * s + a0;
    }

    public readonly Vector3 EvaluateDerivative(float t)
    {
        var s = t - t0;
        return (3f * a3 * s + 2f * a2) * s + a1;
    }

    public readonly Vector3 EvaluateSecondDerivative(float t)
    {
        var s = t - t0;
        return 6f * a3 * s + 2f * a2;
    }

    /// <summary>
    /// Gaussian-weighted sum of the piece's tangents, bent by its curvature, sampled at
    /// <paramref name="iteration"/> + 1 midpoints: along the curve near it, fading to zero far away.
    /// </summary>
    public readonly Vector3 CalcForwardField(Vector3 point, float sigma, float curvatureBlend, int iteration) =>
        Field(point, sigma, curvatureBlend, iteration, withCurvature: true);

    /// <summary>Gaussian-weighted sum of the piece's tangents at <paramref name="iteration"/> + 1 midpoints.</summary>
    public readonly Vector3 CalcDerivativeField(Vector3 point, float sigma, int iteration) =>
        Field(point, sigma, 0f, iteration, withCurvature: false);

    /// <summary>
    /// Nearest point to <paramref name="point"/> on the piece, approximated by <paramref name="iteration"/>
    /// equal-parameter chords; the zero vector (and 0) when <paramref name="iteration"/> is 0 or less.
    /// </summary>
    public readonly Vector3 FindNearest(out float tOut, Vector3 point, int iteration)
    {
        tOut = 0f;
        if (iteration <= 0)
        {
            return Vector3.Zero;
        }

        var dt = (t1 - t0) / iteration;
        var nearest = Vector3.Zero;
        var best = float.PositiveInfinity;
        var chordStart = Evaluate(t0);
        for (var k = 1; k <= iteration; k++)
        {
            var chordEnd = Evaluate(t0 + k * dt);
            var chord = chordEnd - chordStart;
            var u = SplineUtility.FindNearestToLineSegment(out var sqDistance, chordStart, chord, point);
            if (sqDistance < best)
            {
                best = sqDistance;
                tOut = t0 + (k - 1) * dt + u * dt;
                nearest = chordStart + u * chord;
            }

            chordStart = chordEnd;
        }

        return nearest;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2:F4}t^3 + {3:F4}t^2 + {4:F4}t + {5:F4}", t0, t1, a3, a2, a1, a0);

    private readonly Vector3 Field(Vector3 point, float sigma, float curvatureBlend, int iteration, bool withCurvature)
    {
        var field = Vector3.Zero;
        var samples = iteration + 1;
        if (samples <= 0)
        {
            return field;
        }

        var dt = (t1 - t0) / samples;
        var twoSigmaSquared = 2f * sigma * sigma;
        for (var k = 0; k < samples; k++)
        {
            var t = t0 + (k + 0.5f) * dt;
            var weight = MathF.Exp(-Vector3.DistanceSquared(Evaluate(t), point) / twoSigmaSquared);
            var direction = EvaluateDerivative(t);
            if (withCurvature)
            {
                direction += curvatureBlend * EvaluateSecondDerivative(t);
            }

            field += weight * dt * direction;
        }

        return field;
    }
}
