using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Analytic two-bone IK (shoulder-elbow-hand, hip-knee-foot): turns the upper and lower bone so the
/// end reaches the goal, bending towards the hint. A goal out of reach is met as closely as the
/// straightened limb allows, along the line to the goal; one too close folds the limb as far as the
/// bone lengths allow.
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Where the middle and end joints go for a chain rooted at <paramref name="upper"/> with the given
    /// bone lengths. <paramref name="bendPole"/> is any point on the side the middle joint should bend to.
    /// </summary>
    public static (Vector3 Middle, Vector3 End) SolvePositions(
        Vector3 upper, float upperLength, float lowerLength, Vector3 goal, Vector3 bendPole, Vector3 fallbackBend)
    {
        var toGoal = goal - upper;
        var distance = toGoal.Length();
        var direction = distance > Epsilon ? toGoal / distance : MathX.NormalizeSafe(fallbackBend);
        if (direction == Vector3.Zero)
        {
            direction = Vector3.UnitY;
        }

        var minReach = MathF.Abs(upperLength - lowerLength) + Epsilon;
        var maxReach = upperLength + lowerLength - Epsilon;
        var reach = Math.Clamp(distance, Math.Min(minReach, maxReach), maxReach);

        var bend = PerpendicularPart(bendPole - upper, direction);
        if (bend == Vector3.Zero)
        {
            bend = PerpendicularPart(fallbackBend, direction);
        }

        if (bend == Vector3.Zero)
        {
            bend = PerpendicularPart(MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, direction);
        }

        // Law of cosines for the angle at the upper joint.
        var cosUpper = Math.Clamp(
            (upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        var sinUpper = MathF.Sqrt(1f - cosUpper * cosUpper);
        var middle = upper + upperLength * (cosUpper * direction + sinUpper * bend);
        return (middle, upper + reach * direction);
    }

    /// <summary>
    /// Rotates <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> moves
    /// towards <paramref name="goal"/> by <paramref name="weight"/>; the middle joint bends towards
    /// <paramref name="hint"/> by <paramref name="hintWeight"/>, else keeps its current side.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, float weight, Vector3 hint, float hintWeight)
    {
        weight = MathX.Clamp01(weight);
        if (weight <= 0f)
        {
            return;
        }

        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < Epsilon || lowerLength < Epsilon)
        {
            return;
        }

        var target = Vector3.Lerp(c, goal, weight);
        var pole = Vector3.Lerp(b, hint, MathX.Clamp01(hintWeight));
        var (middle, reached) = SolvePositions(a, upperLength, lowerLength, target, pole, b - (a + c) * 0.5f);

        upper.Rotation = MathX.FromToRotation(b - a, middle - a) * upper.Rotation;
        var bendNow = end.Position - lower.Position;
        lower.Rotation = MathX.FromToRotation(bendNow, reached - middle) * lower.Rotation;
    }

    private static Vector3 PerpendicularPart(Vector3 v, Vector3 unitAxis) =>
        MathX.NormalizeSafe(v - Vector3.Dot(v, unitAxis) * unitAxis);
}
