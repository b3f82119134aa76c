namespace Velmora.Engine;

/// <summary>
/// Turns a drive's spring k (N·m/rad) and damper c (N·m·s/rad) on inertia I into the library servo's
/// softness and bias for substep h, so that the drive rings with the damping ratio c / (2·√(k·I)).
/// </summary>
/// <remarks>
/// The servo is a soft constraint: softness 1/D and bias 2·k·step/D (its error is half the angle and its
/// bias counts per full step). Any D gives the textbook sag k·θ = torque at rest; D sets the damping.
/// With a = h·D/I and w = k·h²/I a substep turns the motion by φ, cos φ = (2 + a − w) / (2·√(1 + a)),
/// and shrinks it by √(1 + a): the ratio of the two is the damping ratio, so a is found from
/// ln(1 + a) = 2·φ·ζ/√(1 − ζ²). (D = k·h + c, the usual choice, adds a ratio of about ω·h/2: 0.086 at
/// 17 rad/s.) A drive too stiff or too damped to ring within a substep keeps D = c, whose slow creep
/// is the textbook's; D never falls below what keeps a stiff, lightly damped drive stable with a margin
/// of two on the inertia.
/// </remarks>
internal static class DriveSpring
{
    // An undamped spring wants D = 0 (an infinite softness): this leaves a damping ratio near 1e-4/(ω·h).
    private const float SmallestShare = 1e-4f;

    public static (float Softness, float Bias) SoftnessAndBias(float k, float c, float inertia, float substep, int substeps)
    {
        var stable = 0.5f * k * substep - inertia / substep;
        var denominator = MathF.Max(Damping(k, c, inertia, substep), MathF.Max(stable, SmallestShare * inertia / substep));
        return (1f / denominator, 2f * k * substep * substeps / denominator);
    }

    private static float Damping(float k, float c, float inertia, float h)
    {
        var ratio = c / (2f * MathF.Sqrt(k * inertia));
        var w = k * h * h / inertia;
        if (!(ratio < 0.95f) || w >= 1f)
        {
            return c;
        }

        var slope = 2f * ratio / MathF.Sqrt(1f - ratio * ratio);
        var a = c * h / inertia;
        for (var i = 0; i < 6; i++)
        {
            var cosine = (2f + a - w) / (2f * MathF.Sqrt(1f + a));
            if (cosine >= 1f)
            {
                return c;
            }

            a = MathF.Exp(slope * MathF.Acos(cosine)) - 1f;
        }

        return a * inertia / h;
    }
}
