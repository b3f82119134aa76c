/*
 * Builds its pieces once, in the constructor, and afterwards only reads them. The constructor
 * checks and filters the points, then Build solves a tridiagonal system for the curvature at each
 * point and turns the solution into cubic coefficients. Evaluation, sampling and dumping go
 * through SplineUtility, which picks the piece for a parameter; the field and nearest-point
 * queries visit every piece and combine the results.
 */
using System.Numerics;

namespace Utilities;

/// <summary>
/// Natural cubic spline through points (second derivative zero at both ends), one cubic piece
/// between each pair of neighbouring points.
/// </summary>
public sealed class NaturalCubicSpline : ISpline3d
{
    /// <summary>
    /// In ascending order, each piece ending at the parameter where the next begins; the piece
    /// lookup in SplineUtility relies on this order.
    /// </summary>
    private readonly List<CubicSplineInterval3d> intervals = new();

    /// <summary>Parameters 0, 1, 2, … by point index.</summary>
    public NaturalCubicSpline(IReadOnlyList<Vector3> points)
        : this(points, Enumerable.Range(0, points.Count).Select(i => (float)i).ToArray())
    {
    }

    /// <summary>Points whose parameter does not grow past the one kept before them are dropped.</summary>
    public NaturalCubicSpline(IReadOnlyList<Vector3> points, IReadOnlyList<float> times)
    {
        if (points.Count == 0)
        {
            throw new ArgumentException("A spline needs at least one point.", nameof(points));
        }

        if (times.Count != points.Count)
        {
            throw new ArgumentException($"{points.Count} points need as many times (got {times.Count}).", nameof(times));
        }

        // The first point is kept whatever its time. Times 0, 2, 1, 3 keep the points at 0, 2 and
        // 3.
        var p = new List<Vector3> { points[0] };
        var t = new List<float> { times[0] };
        for (var i = 1; i < points.Count; i++)
        {
            // Compared with the last kept point, so the kept parameters always increase.
            if (times[i] > t[^1])
            {
                p.Add(points[i]);
                t.Add(times[i]);
            }
        }

        Build(p, t);
    }

    public IReadOnlyList<CubicSplineInterval3d> Intervals => intervals;

    public float BeginTime => intervals.Count > 0 ? intervals[0].t0 : 0f;

    public float EndTime => intervals.Count > 0 ? intervals[^1].t1 : 0f;

    public int IntervalCount => intervals.Count;

    public Vector3 Evaluate(float t) => SplineUtility.Evaluate(intervals, t);

    public Vector3 EvaluateDerivative(float t) => SplineUtility.EvaluateDerivative(intervals, t);

    /// <summary>
    /// Sampling starts at 0, not at BeginTime, so if the first time is above 0 the leading samples
    /// extrapolate the first piece.
    /// </summary>
    public void Evaluate(List<Vector3> outputPoints, float stepT) => SplineUtility.Evaluate(intervals, outputPoints, stepT);

    public void Dump() => SplineUtility.Dump(intervals);

    /// <summary>
    /// A plain sum, not normalised: its length shrinks as the point moves away from the curve. Each
    /// piece uses iteration + 1 samples weighted by their parameter step, so long pieces are
    /// sampled more coarsely but still count by their length.
    /// </summary>
    public Vector3 CalcForwardField(Vector3 point, float sigma, float curvatureBlend, int iteration)
    {
        var field = Vector3.Zero;
        foreach (var interval in intervals)
        {
            field += interval.CalcForwardField(point, sigma, curvatureBlend, iteration);
        }

        return field;
    }

    public Vector3 CalcDerivativeField(Vector3 point, float sigma, int iteration)
    {
        var field = Vector3.Zero;
        foreach (var interval in intervals)
        {
            field += interval.CalcDerivativeField(point, sigma, iteration);
        }

        return field;
    }

    /// <summary>The nearest of the pieces' nearest points; the first piece wins ties.</summary>
    public Vector3 FindNearest(out float tOut, Vector3 point, int iteration)
    {
        tOut = 0f;
        var nearest = Vector3.Zero;
        var best = float.PositiveInfinity;
        foreach (var interval in intervals)
        {
            // The parameter t is already on the whole spline's scale, since each piece works with
            // its own t0. With iteration 0 or less every piece returns the zero vector, and so
            // does this method.
            var candidate = interval.FindNearest(out var t, point, iteration);
            var distance = Vector3.DistanceSquared(candidate, point);
            if (distance < best)
            {
                best = distance;
                nearest = candidate;
                tOut = t;
            }
        }

        return nearest;
    }

    private void Build(List<Vector3> p, List<float> t)
    {
        var n = p.Count;
        if (n == 1)
        {
            // A single point gives a constant piece of zero length at parameter 0, whatever its
            // time, so evaluation returns that point for any t.
            intervals.Add(new CubicSplineInterval3d(p[0], 0f));
            return;
        }

        // Unknowns c[i]: half the second derivative at each point; zero at both ends.
        var a = new float[3 * n];
        var b = new Vector3[n];
        // The end rows read 1·c = 0, as their other coefficients and right-hand sides stay zero.
        // With two points this leaves both c at zero and the piece is a straight line.
        a[1] = 1f;
        a[3 * (n - 1) + 1] = 1f;
        for (var i = 1; i < n - 1; i++)
        {
            var h0 = t[i] - t[i - 1];
            var h1 = t[i + 1] - t[i];
            a[3 * i] = h0;
            // Larger than h0 + h1 because the kept times increase, which keeps the matrix
            // diagonally dominant; the solver divides by the diagonal without pivoting.
            a[3 * i + 1] = 2f * (h0 + h1);
            a[3 * i + 2] = h1;
            // Three times the change in slope at the point. For values 0, 1, 0 at times 0, 1, 2
            // this is 3·(−1 − 1) = −6 with diagonal 4, so c[1] = −1.5.
            b[i] = 3f * ((p[i + 1] - p[i]) / h1 - (p[i] - p[i - 1]) / h0);
        }

        var c = new Vector3[n];
        LinearEquation.SolveTridiagonal(a, b, c);

        for (var i = 0; i < n - 1; i++)
        {
            // Continuing that example, the first piece gets a3 = −0.5, a2 = 0, a1 = 1.5 and a0 =
            // 0, which reaches 1 at s = 1 as the next point requires.
            var h = t[i + 1] - t[i];
            intervals.Add(new CubicSplineInterval3d(
                (c[i + 1] - c[i]) / (3f * h),
                c[i],
                (p[i + 1] - p[i]) / h - h * (2f * c[i] + c[i + 1]) / 3f,
                p[i],
                t[i],
                t[i + 1]));
        }
    }
}
