/*
 * Quadratic easing over an input clamped to 0..1: at 0.5 ease-in gives 0.25 and ease-out 0.75.
 */
namespace Utilities;

public static class EasingFunctions
{
    public static float EaseInQuad(float v)
    {
        var m = Math.Clamp(v, 0f, 1f);
        return m * m;
    }

    public static float EaseOutQuad(float v)
    {
        var m = Math.Clamp(v, 0f, 1f);
        return Math.Clamp(m * (2f - m), 0f, 1f);
    }
}
