/*
 * Pins down how AnimationCurve evaluates between, at and beyond its keys. Each test builds a small
 * curve, through the Linear and EaseInOut factories or from explicit keyframes, and compares
 * Evaluate with values worked out by hand.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Linear_curve_follows_the_line_and_holds_its_ends(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 5);

    /// <summary>
    /// Smooth step is 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.75f, 0.84375f)]
    public void Ease_in_out_is_the_smooth_step(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void Tangents_shape_the_segment_as_a_cubic_hermite()
    {
        // Leaving at slope 4 over a span of 2: h10(0.5) * span * slope = 0.125 * 2 * 4 = 1 above the smooth step.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 1f, 0f, 0f));
        // The 0.5 is the smooth step's own value half way between 0 and 1.
        Assert.Equal(0.5f + 1f, curve.Evaluate(1f), 5);
        Assert.Equal(1f, curve.Evaluate(2f), 5);
    }

    [Fact]
    public void Infinite_tangent_holds_the_earlier_value_until_the_next_key()
    {
        // The fourth Keyframe argument is the tangent leaving the key, so infinity there governs
        // the segment up to the next key. The jump comes exactly at time 1, not before.
        var curve = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(2f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var curve = new AnimationCurve();
        curve.AddKey(1f, 10f);
        curve.AddKey(0f, 0f);
        curve.AddKey(0.5f, 3f);
        curve.AddKey(0.5f, 7f);

        // Four calls leave three keys, since the second one at 0.5 replaces the value 3 with 7.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(7f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Empty_curve_is_zero_and_a_single_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-10f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(10f));
    }
}
