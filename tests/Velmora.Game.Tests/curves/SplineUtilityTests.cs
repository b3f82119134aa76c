/*
 * Checks the static helpers that work on arrays of spline pieces: finding the piece for a time,
 * evaluating, sampling, measuring errors, spacing times and logging. Most evaluation tests share
 * one small set of pieces whose values jump at the joins, so a result shows which piece produced
 * it. The other helpers get inputs with answers that are easy to work out by hand.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Curves;

public class SplineUtilityTests
{
    /// <summary>
    /// The pieces rise with slope 1 from 0, 10 and 20 and begin at t = 0, 1 and 3. The unequal
    /// lengths keep an index from being mistaken for a time.
    /// </summary>
    private static readonly CubicSplineInterval1d[] Pieces =
    {
        new(0f, 0f, 1f, 0f, 0f, 1f),
        new(0f, 0f, 1f, 10f, 1f, 3f),
        new(0f, 0f, 1f, 20f, 3f, 4f),
    };

    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 1)] // exactly at a piece's begin: that piece
    [InlineData(3f, 2)]
    [InlineData(9f, 2)]
    public void FindInterval_takes_the_last_piece_beginning_at_or_before_t(float t, int expected)
    {
        Assert.Equal(expected, SplineUtility.FindInterval(Pieces, t));
    }

    /// <summary>
    /// Outside the range the end pieces simply continue: t = -2 gives 0 - 2 = -2, and t = 5 gives
    /// 20 + (5 - 3) = 22. An empty array has no piece to choose and throws.
    /// </summary>
    [Fact]
    public void Evaluation_extrapolates_the_first_and_last_pieces()
    {
        Assert.Equal(-2f, SplineUtility.Evaluate(Pieces, -2f));
        Assert.Equal(11f, SplineUtility.Evaluate(Pieces, 2f));
        Assert.Equal(22f, SplineUtility.Evaluate(Pieces, 5f));
        Assert.Equal(1f, SplineUtility.EvaluateDerivative(Pieces, 5f));
        Assert.Throws<ArgumentException>(() => SplineUtility.FindInterval(Array.Empty<CubicSplineInterval1d>(), 0f));
    }

    /// <summary>
    /// Sampling treats joins differently from FindInterval: t = 1 gives 1 from the first piece, not
    /// 10 from the second, and t = 3 gives 10 + (3 - 1) = 12, not 20.
    /// </summary>
    [Fact]
    public void Scalar_sampling_walks_the_pieces_in_order()
    {
        var samples = new List<float>();

        SplineUtility.Evaluate(Pieces, samples, 1f);

        // 1 still belongs to the first piece (its end is at least 1), 3 to the second.
        Assert.Equal(new[] { 0f, 1f, 11f, 12f, 21f }, samples);
    }

    /// <summary>
    /// The segment runs from the origin to (2, 0, 0). Distances are squared: (5, 1, 0) lies (3, 1)
    /// past the end, so 9 + 1 = 10, and (-3, 4, 0) gives 9 + 16 = 25.
    /// </summary>
    public static TheoryData<Vector3, float, float> SegmentCases => new()
    {
        { new Vector3(5f, 1f, 0f), 1f, 10f },  // beyond the end: the end point
        { new Vector3(-3f, 4f, 0f), 0f, 25f }, // before the begin: the begin point
        { new Vector3(1f, 2f, 0f), 0.5f, 4f }, // over the middle
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void FindNearestToLineSegment_clamps_to_the_segment(Vector3 point, float expectedU, float expectedSqDistance)
    {
        var u = SplineUtility.FindNearestToLineSegment(out var sqDistance, Vector3.Zero, new Vector3(2f, 0f, 0f), point);

        Assert.Equal(expectedU, u, 5);
        Assert.Equal(expectedSqDistance, sqDistance, 4);
    }

    /// <summary>
    /// With a zero second vector there is no direction to project on, so u is 0 and the squared
    /// distance is taken from the first vector: 2² = 4.
    /// </summary>
    [Fact]
    public void FindNearestToLineSegment_of_a_zero_length_segment_is_its_point()
    {
        var u = SplineUtility.FindNearestToLineSegment(out var sqDistance, Vector3.One, Vector3.Zero, new Vector3(1f, 1f, 3f));

        Assert.Equal(0f, u);
        Assert.Equal(4f, sqDistance);
    }

    /// <summary>
    /// Both curves are constantly zero, so the error is the size of the sample itself. The 9s sit
    /// on the end indices and must not count; between them, -3 counts as 3 and (3, 4, 0) as 5.
    /// Adjacent indices enclose nothing and give 0.
    /// </summary>
    [Fact]
    public void EvaluateMaxError_looks_strictly_between_the_indices()
    {
        var flat1d = new CubicSplineInterval1d(0f, 0);
        var flat3d = new CubicSplineInterval3d(Vector3.Zero, 0f);

        Assert.Equal(3f, SplineUtility.EvaluateMaxError(flat1d, new[] { 9f, 1f, -3f, 9f }, 0, 3));
        Assert.Equal(0f, SplineUtility.EvaluateMaxError(flat1d, new[] { 9f, 9f }, 0, 1));
        Assert.Equal(5f, SplineUtility.EvaluateMaxError(flat3d, new[] { new Vector3(9f), new Vector3(3f, 4f, 0f), new Vector3(9f) }, 0, 2));
    }

    /// <summary>
    /// The chords are 5 and 1 long; scaled by 2 they add up to 10 and then 12.
    /// </summary>
    [Fact]
    public void GenerateTimeArrayByDistance_accumulates_scaled_chord_lengths()
    {
        var points = new[] { Vector3.Zero, new Vector3(3f, 4f, 0f), new Vector3(3f, 4f, 1f) };

        Assert.Equal(new[] { 0f, 10f, 12f }, SplineUtility.GenerateTimeArrayByDistance(points, 2f));
        Assert.Empty(SplineUtility.GenerateTimeArrayByDistance(Array.Empty<Vector3>(), 1f));
    }

    [Fact]
    public void Dump_logs_each_piece_after_its_index()
    {
        using var log = new LogCapture();

        // The constant 10.000 is the second piece's value at its begin, t = 1.0, so t in the
        // logged polynomial counts from the piece's start.
        SplineUtility.Dump(Pieces.Take(2).ToArray());

        Assert.Equal(new[]
        {
            "0\t 0.0-1.0 0.000t^3 + 0.000t^2 + 1.000t + 0.000",
            "1\t 1.0-3.0 0.000t^3 + 0.000t^2 + 1.000t + 10.000",
        }, log.Lines.Select(l => l.Message));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Message, l.Level));
    }
}
