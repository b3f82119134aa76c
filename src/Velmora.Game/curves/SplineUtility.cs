using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Shared operations on lists of spline pieces.</summary>
public static class SplineUtility
{
    private const float MaxSampleCount = 1 << 23;

    /// <summary>
    /// Index of the piece that holds <paramref name="t"/>: the last piece beginning at or before it.
    /// Parameters before the first piece use the first, after the end the last (the polynomials extrapolate).
    /// </summary>
    public static int FindInterval(IReadOnlyList<CubicSplineInterval3d> intervals, float t) => FindIntervalIn<CubicSplineInterval3d, Vector3>(intervals, t);

    public static int FindInterval(IReadOnlyList<CubicSplineInterval1d> intervals, float t) => FindIntervalIn<CubicSplineInterval1d, float>(intervals, t);

    public static Vector3 Evaluate(IReadOnlyList<CubicSplineInterval3d> intervals, float t) => intervals[FindInterval(intervals, t)].Evaluate(t);

    public static float Evaluate(IReadOnlyList<CubicSplineInterval1d> intervals, float t) => intervals[FindInterval(intervals, t)].Evaluate(t);

    public static Vector3 EvaluateDerivative(IReadOnlyList<CubicSplineInterval3d> intervals, float t) => intervals[FindInterval(intervals, t)].EvaluateDerivative(t);

    public static float EvaluateDerivative(IReadOnlyList<CubicSplineInterval1d> intervals, float t) => intervals[FindInterval(intervals, t)].EvaluateDerivative(t);

    /// <summary>Replaces <paramref name="outputPoints"/> by samples at 0, <paramref name="stepT"/>, … up to the last piece's end.</summary>
    public static void Evaluate(IReadOnlyList<CubicSplineInterval3d> intervals, List<Vector3> outputPoints, float stepT) =>
        SampleIn<CubicSplineInterval3d, Vector3>(intervals, outputPoints, stepT);

    public static void Evaluate(IReadOnlyList<CubicSplineInterval1d> intervals, List<float> outputPoints, float stepT) =>
        SampleIn<CubicSplineInterval1d, float>(intervals, outputPoints, stepT);

    /// <summary>Largest distance between the piece at parameter i and points[i], for i strictly between the indices.</summary>
    public static float EvaluateMaxError(CubicSplineInterval3d interval, IReadOnlyList<Vector3> points, int beginIndex, int endIndex)
    {
        var max = 0f;
        for (var i = beginIndex + 1; i < endIndex; i++)
        {
            max = MathF.Max(max, Vector3.Distance(interval.Evaluate(i), points[i]));
        }

        return max;
    }

    public static float EvaluateMaxError(CubicSplineInterval1d interval, IReadOnlyList<float> points, int beginIndex, int endIndex)
    {
        var max = 0f;
        for (var i = beginIndex + 1; i < endIndex; i++)
        {
            max = MathF.Max(max, MathF.Abs(interval.Evaluate(i) - points[i]));
        }

        return max;
    }

    /// <summary>Cumulative chord lengths times <paramref name="scale"/>, starting at 0: parameters by distance.</summary>
    public static List<float> GenerateTimeArrayByDistance(IReadOnlyList<Vector3> points, float scale)
    {
        var times = new List<float>(points.Count);
        if (points.Count == 0)
        {
            return times;
        }

        times.Add(0f);
        for (var i = 1; i < points.Count; i++)
        {
            times.Add(times[i - 1] + Vector3.Distance(points[i], points[i - 1]) * scale);
        }

        return times;
    }

    /// <summary>
    /// Where along the segment (0..1) the point nearest to <paramref name="point"/> lies, with its
    /// squared distance. A zero-length segment gives 0 and the distance to its point.
    /// </summary>
    public static float FindNearestToLineSegment(out float sqDistance, Vector3 lineBegin, Vector3 lineVector, Vector3 point)
    {
        var d = lineBegin - point;
        var a = Vector3.Dot(lineVector, d);
        var lengthSquared = lineVector.LengthSquared();
        var u = lengthSquared > 0f ? Math.Clamp(-a / lengthSquared, 0f, 1f) : 0f;
        sqDistance = d.LengthSquared() + u * (2f * a + lengthSquared * u);
        return u;
    }

    public static void Dump(IReadOnlyList<CubicSplineInterval3d> intervals) => DumpIn(intervals);

    public static void Dump(IReadOnlyList<CubicSplineInterval1d> intervals) => DumpIn(intervals);

    private static int FindIntervalIn<TInterval, TValue>(IReadOnlyList<TInterval> intervals, float t)
        where TInterval : ISplineInterval<TValue>
    {
        if (intervals.Count == 0)
        {
            throw new ArgumentException("A spline needs at least one piece.", nameof(intervals));
        }

        for (var k = 0; k < intervals.Count; k++)
        {
            if (intervals[k].BeginT > t)
            {
                return Math.Max(k - 1, 0);
            }
        }

        return intervals.Count - 1;
    }

    private static void SampleIn<TInterval, TValue>(IReadOnlyList<TInterval> intervals, List<TValue> outputPoints, float stepT)
        where TInterval : ISplineInterval<TValue>
    {
        if (!(stepT > 0f))
        {
            throw new ArgumentException("stepT must > 0.");
        }

        outputPoints.Clear();
        if (intervals.Count == 0)
        {
            return;
        }

        var end = intervals[^1].EndT;
        if (end / stepT >= MaxSampleCount)
        {
            // Past this count a float parameter could stop growing under repeated addition and
            // the loop would never end.
            throw new ArgumentException($"stepT {stepT} is too small to sample up to {end}.");
        }

        var current = 0;
        for (var s = 0f; s <= end; s += stepT)
        {
            while (current < intervals.Count - 1 && intervals[current].EndT < s)
            {
                current++;
            }

            outputPoints.Add(intervals[current].Evaluate(s));
        }
    }

    private static void DumpIn<TInterval>(IReadOnlyList<TInterval> intervals)
    {
        for (var i = 0; i < intervals.Count; i++)
        {
            Log.Message(i + "\t " + intervals[i]);
        }
    }
}
