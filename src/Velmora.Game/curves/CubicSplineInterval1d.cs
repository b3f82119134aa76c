using System.Globalization;

namespace Utilities;

/// <summary>Scalar cubic piece a3·s³ + a2·s² + a1·s + a0 with s = t − t0 (not normalised by the piece length).</summary>
public struct CubicSplineInterval1d : ISplineInterval<float>
{
    public float a3;
    public float a2;
    public float a1;
    public float a0;
    public float t0;
    public float t1;

    public CubicSplineInterval1d(float a3, float a2, float a1, float a0, float t0, float t1)
    {
        this.a3 = a3;
        this.a2 = a2;
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
    }

    /// <summary>A constant piece at <paramref name="p"/>, of zero length at <paramref name="t"/>.</summary>
    public CubicSplineInterval1d(float p, float t)
        : this(0f, 0f, 0f, p, t, t)
    {
    }

    public readonly float BeginT => t0;

    public readonly float EndT => t1;

    public readonly float Evaluate(float t)
    {
        var s = t - t0;
        return ((a3 * s + a2) * s + a1) * s + a0;
    }

    public readonly float EvaluateDerivative(float t)
    {
        var s = t - t0;
        return (3f * a3 * s + 2f * a2) * s + a1;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2:F3}t^3 + {3:F3}t^2 + {4:F3}t + {5:F3}", t0, t1, a3, a2, a1, a0);
}
