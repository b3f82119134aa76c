/*
 * Checks numeric helpers: a trapezoid curve, decimal cutting, a compass angle, sphere area,
 * quadratic easing, short number labels and random rotations. Most cases are plain input and
 * output pairs. The rotation tests need a HeadlessHost, because the draws come from the random
 * source that its seed sets.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Helpers;

public class MathUtilitiesTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 0f)]
    public void TableCurve_is_a_trapezoid(float v, float expected)
    {
        // The edges are 0, 0.5, 1 and 2: 0.25 is halfway up the rise, and 1.5 is halfway down the
        // fall, (2 - 1.5) / (2 - 1).
        Assert.Equal(expected, MathUtilities.TableCurve(v, 0f, 0.5f, 1f, 2f), 5);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0f)]
    public void TableCurve_with_zero_width_edges_steps_instead_of_dividing_by_zero(float v, float expected)
    {
        // With both slopes of zero width, the lower edge itself still gives 0 while the upper edge
        // gives 1.
        Assert.Equal(expected, MathUtilities.TableCurve(v, 0f, 0f, 1f, 1f));
    }

    [Theory]
    [InlineData(1.29f, 1, 1.2f)]
    [InlineData(-1.21f, 1, -1.3f)]
    [InlineData(3.14159f, 3, 3.141f)]
    [InlineData(7.9f, 0, 7f)]
    public void AdjustDecimalPoint_cuts_towards_minus_infinity(float num, int points, float expected)
    {
        // -1.21 scaled by 10 is -12.1 and floors to -13, hence -1.3; dropping the digits would
        // give -1.2.
        Assert.Equal(expected, MathUtilities.AdjustDecimalPoint(num, points), 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(1f, 1f, 45f)]
    public void GetAngleByDirection_is_a_compass_angle(float horizontal, float vertical, float expected)
    {
        // Zero points along positive vertical and the angle grows towards positive horizontal, so
        // horizontal comes first. Straight back is 180, not -180.
        Assert.Equal(expected, MathUtilities.GetAngleByDirection(horizontal, vertical), 3);
    }

    [Fact]
    public void GetSurfaceArea_of_a_sphere()
    {
        Assert.Equal(4f * MathF.PI * 9f, MathUtilities.GetSurfaceArea(3f), 3);
    }

    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, 0.75f)]
    [InlineData(2f, 1f, 1f)]
    public void Quadratic_easing_clamps_its_input(float v, float easeIn, float easeOut)
    {
        // At 0.5 the results are 0.5 squared and 1 - 0.5 squared. Without the clamp, easing in
        // from -1 would give 1 instead of 0.
        Assert.Equal(easeIn, EasingFunctions.EaseInQuad(v), 5);
        Assert.Equal(easeOut, EasingFunctions.EaseOutQuad(v), 5);
    }

    [Theory]
    [InlineData(1234567f, 1, "1.2M")]
    [InlineData(999f, 0, "999")]
    [InlineData(1000f, 0, "1K")]
    [InlineData(2.5e12f, 1, "2.5T")]
    [InlineData(7.5e15f, 0, "7500T")] // no letter past T
    [InlineData(12.345f, 2, "12.34")]
    public void ConvertToLabelWithUnit_divides_by_thousands_and_cuts_decimals(float value, int decimals, string expected)
    {
        // 1234567 is divided twice to 1.234567, labelled M and cut to 1.2. Division stops at T, so
        // larger values keep a long number.
        Assert.Equal(expected, DollarUnitAdjustment.ConvertToLabelWithUnit(value, decimals));
    }

    [Fact]
    public void RandomQuaternion_gives_varied_unit_rotations_from_the_scene_random()
    {
        using var host = new HeadlessHost(seed: 1);

        var rotations = Enumerable.Range(0, 20).Select(_ => QuaternionUtilities.RandomQuaternion()).ToArray();

        Assert.All(rotations, q => Assert.Equal(1f, q.Length(), 4));
        Assert.Equal(20, rotations.Distinct().Count());
    }

    [Fact]
    public void RandomQuaternion_combines_the_drawn_angles_as_the_engine_does()
    {
        using var host = new HeadlessHost(seed: 7);
        var x = Rand.Range(-180f, 180f);
        var y = Rand.Range(-180f, 180f);
        var z = Rand.Range(-180f, 180f);
        // A second host with the same seed restarts the sequence, so RandomQuaternion gets the
        // same three numbers drawn above. This holds only while it draws X, Y and Z in that order
        // and over the same range.
        using var again = new HeadlessHost(seed: 7);

        var q = QuaternionUtilities.RandomQuaternion();

        Assert.True(MathX.Angle(MathX.Euler(x, y, z), q) < 0.01f);
    }
}
