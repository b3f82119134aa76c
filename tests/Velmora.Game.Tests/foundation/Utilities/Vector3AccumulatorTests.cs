/*
 * Checks a moving average over a fixed number of vectors. The first Push copies its vector into
 * every slot, so the average is never pulled towards zero by empty ones; each later Push replaces
 * the oldest entry. Fill overwrites all slots at any time.
 */
using System.Numerics;
using Utilities;

namespace Velmora.Game.Tests.Foundation.Helpers;

public class Vector3AccumulatorTests
{
    /// <summary>
    /// A, B and C lie on separate axes, so each component of the average shows how many slots that
    /// vector holds.
    /// </summary>
    private static readonly Vector3 A = new(3f, 0f, 0f);
    private static readonly Vector3 B = new(0f, 6f, 0f);
    private static readonly Vector3 C = new(0f, 0f, 9f);
    private static readonly Vector3 D = new(3f, 3f, 3f);

    public static TheoryData<Vector3[], Vector3> Windows => new()
    {
        { new[] { A }, A },                               // a, a, a
        { new[] { A, B }, (A + A + B) / 3f },             // a, a, b
        { new[] { A, B, C }, (A + B + C) / 3f },          // a, b, c
        { new[] { A, B, C, D }, (B + C + D) / 3f },       // the oldest drops out
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_first_push_fills_the_window_and_later_ones_slide_it(Vector3[] pushes, Vector3 expected)
    {
        var accumulator = new Vector3Accumulator(3);

        foreach (var v in pushes)
        {
            accumulator.Push(v);
        }

        var average = accumulator.AverageVector;
        Assert.True(Vector3.Distance(expected, average) < 1e-5f, $"{average}");
    }

    [Fact]
    public void Fill_replaces_the_whole_window()
    {
        var accumulator = new Vector3Accumulator(2);
        accumulator.Push(A);
        accumulator.Push(B);

        accumulator.Fill(D);
        // Only one D is pushed out. Had Fill left A or B behind, X or Y of the average would
        // differ.
        accumulator.Push(C);

        Assert.Equal((D + C) / 2f, accumulator.AverageVector);
    }

    [Fact]
    public void A_window_needs_room_for_one_vector()
    {
        // A window of size zero is rejected on construction, before any average could divide by
        // its length.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Vector3Accumulator(0));
    }
}
