/*
 * Stateless helpers that build new vectors from their arguments, leaving the inputs as they were.
 * Arithmetic, clamping and random draws work per component, while the list helpers reduce many
 * vectors to one. The two kinds of list helper treat an empty list differently: averaging throws,
 * picking the shortest returns zero. Vector3Accumulator takes its moving average from here, so
 * reading that average before its first push or fill throws.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Componentwise 3-vector operations.</summary>
public static class Vector3Utilities
{
    public static Vector3 Fill(float v) => new(v, v, v);

    public static Vector3 Add(Vector3 v1, Vector3 v2) => v1 + v2;

    public static Vector3 Add(Vector3 v, float f) => new(v.X + f, v.Y + f, v.Z + f);

    public static Vector3 AddY(Vector3 v, float addY1) => v with { Y = v.Y + addY1 };

    public static Vector3 AddY(Vector3 v, float addY1, float addY2) => v with { Y = v.Y + addY1 + addY2 };

    public static Vector3 ReplaceY(Vector3 v, float y) => v with { Y = y };

    public static Vector3 Multiply(Vector3 v, float s) => v * s;

    public static Vector3 Multiply(Vector3 v1, Vector3 v2) => v1 * v2;

    public static Vector3 Multiply(Vector3 v1, Vector3 v2, Vector3 v3) => v1 * v2 * v3;

    /// <summary>
    /// Float division: a zero component in v2 gives infinity or NaN on that axis instead of
    /// throwing.
    /// </summary>
    public static Vector3 Divide(Vector3 v1, Vector3 v2) => v1 / v2;

    /// <summary>Each component drawn between the matching components of the bounds, both ends possible.</summary>
    public static Vector3 RandomRange(Vector3 min, Vector3 max) =>
        new(Rand.Range(min.X, max.X), Rand.Range(min.Y, max.Y), Rand.Range(min.Z, max.Z));

    /// <summary>
    /// Three separate draws, so the components generally differ; this is not one random number
    /// spread over the axes.
    /// </summary>
    public static Vector3 RandomRange(float min, float max) =>
        new(Rand.Range(min, max), Rand.Range(min, max), Rand.Range(min, max));

    /// <summary>
    /// Math.Clamp throws when a min component exceeds its max, so the bounds must be ordered on
    /// each axis.
    /// </summary>
    public static Vector3 Clamp(Vector3 v, Vector3 min, Vector3 max) =>
        new(Math.Clamp(v.X, min.X, max.X), Math.Clamp(v.Y, min.Y, max.Y), Math.Clamp(v.Z, min.Z, max.Z));

    public static Vector3 Clamp01(Vector3 v) => Clamp(v, Vector3.Zero, Vector3.One);

    /// <summary>The mean vector. Needs at least one.</summary>
    public static Vector3 Average(IReadOnlyList<Vector3> vectors)
    {
        // Without this check an empty list would divide zero by zero and hand NaN on to the
        // caller.
        if (vectors.Count == 0)
        {
            throw new ArgumentException("Averaging needs at least one vector.", nameof(vectors));
        }

        var sum = Vector3.Zero;
        for (var i = 0; i < vectors.Count; i++)
        {
            sum += vectors[i];
        }

        return sum / vectors.Count;
    }

    /// <summary>The mean of <paramref name="mapFunc"/> over the vectors. Needs at least one.</summary>
    public static Vector3 Average(IReadOnlyList<Vector3> vectors, Func<Vector3, Vector3> mapFunc)
    {
        if (vectors.Count == 0)
        {
            throw new ArgumentException("Averaging needs at least one vector.", nameof(vectors));
        }

        // Sums the mapped vectors directly, calling mapFunc once per element in list order, so no
        // temporary list is needed.
        var sum = Vector3.Zero;
        for (var i = 0; i < vectors.Count; i++)
        {
            sum += mapFunc(vectors[i]);
        }

        return sum / vectors.Count;
    }

    public static float MaxElement(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    public static float MinElement(Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));

    /// <summary>The shortest vector, the earliest on ties; zero for an empty list.</summary>
    public static Vector3 PickMin(IReadOnlyList<Vector3> vectors)
    {
        if (vectors.Count == 0)
        {
            return Vector3.Zero;
        }

        var best = vectors[0];
        // The best length is kept beside the vector so it isn't recomputed for each comparison.
        var bestLength = best.Length();
        for (var i = 1; i < vectors.Count; i++)
        {
            var length = vectors[i].Length();
            // Strictly less, so an equally long later vector doesn't replace the earlier one.
            if (length < bestLength)
            {
                best = vectors[i];
                bestLength = length;
            }
        }

        return best;
    }
}
