/*
 * Checks a natural cubic spline through 3D points: its coefficients, sampling, nearest-point
 * search and direction fields. Construction turns points and optional times into polynomial
 * pieces, and the queries then work on those. Without times the points sit at 0, 1, 2 and so on.
 * Small curves with hand-computed answers pin the numbers, while a longer uneven one checks the
 * continuity rules.
 */
using System.Numerics;
using Utilities;

namespace Velmora.Game.Tests.Curves;

public class NaturalCubicSplineTests
{
    /// <summary>
    /// A symmetric arch with its apex at t = 1, shared by several tests.
    /// </summary>
    private static readonly Vector3[] Arch = { new(0f, 0f, 0f), new(1f, 1f, 0f), new(2f, 0f, 0f) };

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Over a duration of 3 - 1 = 2 the slope is (5 - 1) / 2 = 2 in X and (-1 - 3) / 2 = -2 in Z.
    /// That a0 equals the first point although the piece begins at t = 1 shows that the polynomial
    /// counts from the piece's own start.
    /// </summary>
    [Fact]
    public void Two_points_give_one_straight_piece()
    {
        var spline = new NaturalCubicSpline(new[] { new Vector3(1f, 2f, 3f), new Vector3(5f, 2f, -1f) }, new[] { 1f, 3f });

        var piece = Assert.Single(spline.Intervals);
        Assert.Equal(Vector3.Zero, piece.a3);
        Assert.Equal(Vector3.Zero, piece.a2);
        Assert.Equal(new Vector3(2f, 0f, -2f), piece.a1);
        Assert.Equal(new Vector3(1f, 2f, 3f), piece.a0);
        Assert.Equal((1f, 3f), (spline.BeginTime, spline.EndTime));
    }

    [Fact]
    public void Three_points_match_the_hand_solved_natural_spline()
    {
        var spline = new NaturalCubicSpline(Arch);

        // c1 = -1.5 from 4·c1 = 3·(-1 - 1); piece 0 is -0.5·s³ + 1.5·s in y.
        var first = spline.Intervals[0];
        Near(new Vector3(0f, -0.5f, 0f), first.a3);
        Near(new Vector3(0f, 0f, 0f), first.a2);
        Near(new Vector3(1f, 1.5f, 0f), first.a1);
        // -0.5 · 0.125 + 1.5 · 0.5 = 0.6875; the arch is symmetric, so t = 1.5 gives the same
        // height.
        Near(new Vector3(0.5f, 0.6875f, 0f), spline.Evaluate(0.5f));
        Near(new Vector3(1.5f, 0.6875f, 0f), spline.Evaluate(1.5f));
    }

    [Fact]
    public void The_curve_passes_its_points_smoothly_with_straight_ends()
    {
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f), new Vector3(3f, 1f, 1f), new Vector3(4f, 3f, -1f), new Vector3(6f, 0f, 0f) };
        // The spacing alternates between 0.5 and 1.5, so a solver that assumed equal intervals
        // would fail here.
        var times = new[] { 0f, 0.5f, 2f, 2.5f, 4f };
        var spline = new NaturalCubicSpline(points, times);

        Assert.Equal(4, spline.IntervalCount);
        for (var i = 0; i < points.Length; i++)
        {
            Near(points[i], spline.Evaluate(times[i]));
        }

        // Neighbouring pieces must agree in slope and curvature at their shared knot. The
        // tolerance is wider than for positions because derivatives magnify rounding errors.
        var pieces = spline.Intervals;
        for (var i = 1; i < pieces.Count; i++)
        {
            var knot = times[i];
            Near(pieces[i - 1].EvaluateDerivative(knot), pieces[i].EvaluateDerivative(knot), 1e-3f);
            Near(pieces[i - 1].EvaluateSecondDerivative(knot), pieces[i].EvaluateSecondDerivative(knot), 1e-3f);
        }

        // Zero curvature at both ends is what makes the spline natural.
        Near(Vector3.Zero, pieces[0].EvaluateSecondDerivative(times[0]), 1e-3f);
        Near(Vector3.Zero, pieces[^1].EvaluateSecondDerivative(times[^1]), 1e-3f);
    }

    /// <summary>
    /// A time is compared with the last one kept, not with its direct predecessor: in the third row
    /// 1.5 is greater than 1 but still below 2, so both points go.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 1f, 2f }, new[] { 0f, 1f, 2f })] // a repeated time drops its point
    [InlineData(new[] { 0f, 2f, 1f, 3f }, new[] { 0f, 2f, 3f })] // a time going back drops its point
    [InlineData(new[] { 0f, 2f, 1f, 1.5f }, new[] { 0f, 2f })] // and every later one still below the last kept
    public void Points_whose_time_does_not_grow_are_dropped(float[] times, float[] keptTimes)
    {
        var points = times.Select((_, i) => new Vector3(i, i * i, 0f)).ToArray();

        var spline = new NaturalCubicSpline(points, times);

        // The pieces' begin times plus the final end time list the knots that survived.
        var knots = spline.Intervals.Select(p => p.t0).Append(spline.EndTime).ToArray();
        Assert.Equal(keptTimes, knots);
    }

    /// <summary>
    /// With one point the piece has no duration, yet it can be evaluated at any time, and the
    /// nearest-point search reports t = 0.
    /// </summary>
    [Fact]
    public void A_single_point_is_one_constant_piece_at_time_zero()
    {
        var spline = new NaturalCubicSpline(new[] { new Vector3(4f, 5f, 6f) });

        var piece = Assert.Single(spline.Intervals);
        Assert.Equal((0f, 0f), (piece.t0, piece.t1));
        Assert.Equal(new Vector3(4f, 5f, 6f), spline.Evaluate(3f));
        Assert.Equal(new Vector3(4f, 5f, 6f), spline.FindNearest(out var t, new Vector3(9f), 4));
        Assert.Equal(0f, t);
    }

    [Fact]
    public void Construction_needs_a_point_and_a_time_for_each()
    {
        Assert.Throws<ArgumentException>(() => new NaturalCubicSpline(Array.Empty<Vector3>()));
        // Three points with two times: a mismatch is refused, not truncated.
        Assert.Throws<ArgumentException>(() => new NaturalCubicSpline(Arch, new[] { 0f, 1f }));
    }

    [Fact]
    public void Fixed_step_sampling_starts_at_zero_and_includes_the_end()
    {
        var spline = new NaturalCubicSpline(Arch);
        // The stale entry must be gone afterwards, so sampling clears the list before filling it.
        var samples = new List<Vector3> { new(99f) };

        spline.Evaluate(samples, 0.5f);

        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f, 2f }.Select(spline.Evaluate), samples);
    }

    /// <summary>
    /// NaN compares false with everything, so a test for step &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Sampling_needs_a_positive_step(float step)
    {
        var spline = new NaturalCubicSpline(Arch);

        var error = Assert.Throws<ArgumentException>(() => spline.Evaluate(new List<Vector3>(), step));
        Assert.Equal("stepT must > 0.", error.Message);
    }

    /// <summary>
    /// From 16,777,216 upwards a float can no longer represent the result of adding 1, so a sampler
    /// stepping towards 1e8 would stall there.
    /// </summary>
    [Fact]
    public void Sampling_with_a_step_too_small_to_advance_fails_instead_of_running_forever()
    {
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, Vector3.One }, new[] { 0f, 1e8f });

        Assert.Throws<ArgumentException>(() => spline.Evaluate(new List<Vector3>(), 1f));
    }

    /// <summary>
    /// The spline runs along X from 0 to 1 in unit time, so t equals the X of the foot point: 0.3
    /// stays, while -2 and 7 clamp to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 5f, 0.3f)]
    [InlineData(-2f, 1f, 0f)]
    [InlineData(7f, -1f, 1f)]
    public void FindNearest_on_a_straight_spline_drops_a_perpendicular_within_the_curve(float x, float y, float expectedT)
    {
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, new Vector3(1f, 0f, 0f) });

        var nearest = spline.FindNearest(out var t, new Vector3(x, y, 0f), 8);

        Assert.Equal(expectedT, t, 4);
        Near(new Vector3(expectedT, 0f, 0f), nearest);
    }

    [Fact]
    public void FindNearest_picks_the_closest_piece_and_gives_nothing_without_iterations()
    {
        var spline = new NaturalCubicSpline(Arch);

        var nearest = spline.FindNearest(out var t, new Vector3(1.5f, 3f, 0f), 64);
        Assert.InRange(t, 1f, 2f);
        Near(spline.Evaluate(t), nearest, 1e-3f);

        // Zero iterations are accepted and yield a zero vector and t = 0, not an exception.
        Assert.Equal(Vector3.Zero, spline.FindNearest(out var none, new Vector3(1.5f, 3f, 0f), 0));
        Assert.Equal(0f, none);
    }

    [Fact]
    public void Direction_fields_follow_the_curve_nearby_and_fade_far_away()
    {
        var straight = new NaturalCubicSpline(new[] { Vector3.Zero, new Vector3(4f, 0f, 0f) });

        // The query lies just off the middle of the line, so the field must point along +X with no
        // sideways part; at a distance of 50 it must have all but vanished.
        var near = straight.CalcDerivativeField(new Vector3(2f, 0.1f, 0f), 0.5f, 16);
        var far = straight.CalcDerivativeField(new Vector3(2f, 50f, 0f), 0.5f, 16);

        Assert.True(near.X > 0.1f && MathF.Abs(near.Y) < 1e-6f && MathF.Abs(near.Z) < 1e-6f, $"{near}");
        Assert.True(far.Length() < 1e-6f, $"{far}");
        Assert.Equal(near, straight.CalcForwardField(new Vector3(2f, 0.1f, 0f), 0.5f, 3f, 16)); // no curvature to blend
    }

    /// <summary>
    /// At the apex the slope is (1, 0, 0) and the second derivative in Y is 6 · -0.5 = -3. A weight
    /// of 0 leaves the tangent alone, while 0.5 mixes in that downward pull and lowers Y.
    /// </summary>
    [Fact]
    public void The_forward_field_bends_towards_the_inside_of_a_curve()
    {
        var spline = new NaturalCubicSpline(Arch); // bulges up: its inside is below the apex
        var apex = new Vector3(1f, 1f, 0f);

        var plain = spline.CalcForwardField(apex, 0.3f, 0f, 32);
        var bent = spline.CalcForwardField(apex, 0.3f, 0.5f, 32);

        Assert.True(plain.X > 0f);
        Assert.True(bent.Y < plain.Y - 1e-3f, $"plain {plain}, bent {bent}");
    }
}
