/*
 * Turns linear progress into shaped progress without keeping state. Tween calls Evaluate for each
 * step before the last and scales its range by the result. The Back eases leave 0..1 on the way,
 * so a setter can receive values beyond both ends: InBack at 0.5 gives about -0.088.
 */
namespace Velmora.Engine;

/// <summary>The easing functions: progress t in 0..1 to eased progress (0 at 0, 1 at 1).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Outside 0..1 the curves would not hold their ends: OutQuad at 2 would fall back to 0.
        t = MathX.Clamp01(t);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1f - Cube(1f - t) * (1f - t),
            Ease.InOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t),
            Ease.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            Ease.OutBack => 1f + Cube(t - 1f) * (BackOvershoot + 1f) + (t - 1f) * (t - 1f) * BackOvershoot,
            Ease.InOutBack => InOutBack(t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Cube(float x) => x * x * x;

    private static float InOutBack(float t)
    {
        const float s = BackOvershoot * 1.525f;
        // Both halves give 0.5 at t = 0.5, whatever s is, so the curve does not jump where they
        // meet.
        return t < 0.5f
            ? 2f * t * t * ((s + 1f) * 2f * t - s)
            : 1f + 2f * (t - 1f) * (t - 1f) * ((s + 1f) * 2f * (t - 1f) + s);
    }
}
