namespace Utilities;

public static class MathUtilities
{
    /// <summary>
    /// Trapezoid over <paramref name="v"/>: 0 up to <paramref name="a"/>, rising to 1 at <paramref name="b"/>,
    /// 1 until <paramref name="c"/>, falling to 0 at <paramref name="d"/>. An edge of zero width is a step.
    /// </summary>
    public static float TableCurve(float v, float a, float b, float c, float d) => Ramp(v, a, b) * (1f - Ramp(v, c, d));

    /// <summary>Cuts <paramref name="num"/> to <paramref name="points"/> decimals, towards minus infinity.</summary>
    public static float AdjustDecimalPoint(float num, int points)
    {
        var scale = MathF.Pow(10f, points);
        return MathF.Floor(num * scale) / scale;
    }

    public static float GetSurfaceArea(float radius) => 12.566371f * radius * radius;

    /// <summary>Compass angle in degrees of a screen direction: 0 up, 90 right, 180 down, -90 left.</summary>
    public static float GetAngleByDirection(float horizontal, float vertical) =>
        180f - (MathF.Atan2(vertical, horizontal) * 57.29578f + 90f);

    // 0 before from, 1 after to, linear between; a zero-width edge switches at its position.
    private static float Ramp(float v, float from, float to)
    {
        if (to <= from)
        {
            return v > from ? 1f : 0f;
        }

        return (Math.Clamp(v, from, to) - from) / (to - from);
    }
}
