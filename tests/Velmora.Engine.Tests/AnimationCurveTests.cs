/*
 * Checks AnimationCurve on a line of slope 2 and on keys without explicit tangents.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 2f)]
    public void A_linear_curve_is_a_straight_line_held_flat_outside(float time, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0f, 0f, 1f, 2f).Evaluate(time), 5);

    [Fact]
    public void Keys_with_flat_tangents_ease_in_and_out()
    {
        // The keys are passed latest first, and the curve sorts them.
        var curve = new AnimationCurve(new Keyframe(1f, 4f), new Keyframe(0f, 0f));
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(2f, curve.Evaluate(0.5f), 5);
        // A straight line would give exactly 0.4 here; easing in stays below it.
        Assert.True(curve.Evaluate(0.1f) < 0.4f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
