/*
 * Checks per-component vector helpers: arithmetic, clamping, averaging, picking the shortest
 * vector and random draws within bounds. Inputs have different values on each axis where possible,
 * so a mixed-up component shows in the result. Empty input is handled in two ways: Average throws,
 * while PickMin returns the zero vector.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Helpers;

public class Vector3UtilitiesTests
{
    [Fact]
    public void Componentwise_arithmetic()
    {
        var v = new Vector3(1f, 2f, 3f);

        Assert.Equal(new Vector3(4f), Vector3Utilities.Fill(4f));
        Assert.Equal(new Vector3(2f, 3f, 4f), Vector3Utilities.Add(v, 1f));
        Assert.Equal(new Vector3(2f, 4f, 6f), Vector3Utilities.Add(v, v));
        Assert.Equal(new Vector3(1f, 5f, 3f), Vector3Utilities.AddY(v, 3f));
        Assert.Equal(new Vector3(1f, 7f, 3f), Vector3Utilities.AddY(v, 3f, 2f));
        Assert.Equal(new Vector3(1f, -1f, 3f), Vector3Utilities.ReplaceY(v, -1f));
        Assert.Equal(new Vector3(2f, 4f, 6f), Vector3Utilities.Multiply(v, 2f));
        Assert.Equal(new Vector3(1f, 4f, 9f), Vector3Utilities.Multiply(v, v));
        // All three vectors are multiplied together per axis: 1 x 1 x 2, 2 x 2 x 2 and 3 x 3 x 2.
        Assert.Equal(new Vector3(2f, 8f, 18f), Vector3Utilities.Multiply(v, v, new Vector3(2f)));
        // The first vector is the dividend: 1 / 1, 2 / 4 and 3 / 2.
        Assert.Equal(new Vector3(1f, 0.5f, 1.5f), Vector3Utilities.Divide(v, new Vector3(1f, 4f, 2f)));
        Assert.Equal(3f, Vector3Utilities.MaxElement(new Vector3(1f, 3f, -2f)));
        // Elements are compared with their sign; by magnitude the smallest would be 1.
        Assert.Equal(-2f, Vector3Utilities.MinElement(new Vector3(1f, 3f, -2f)));
    }

    [Fact]
    public void Clamps_each_component_on_its_own()
    {
        // X is raised to the lower bound, Y is inside and stays, and Z is cut to the upper bound.
        Assert.Equal(new Vector3(0f, 2f, 5f), Vector3Utilities.Clamp(new Vector3(-1f, 2f, 9f), Vector3.Zero, new Vector3(5f)));
        Assert.Equal(new Vector3(0f, 0.5f, 1f), Vector3Utilities.Clamp01(new Vector3(-1f, 0.5f, 3f)));
    }

    [Fact]
    public void Average_of_an_array_a_list_and_a_mapped_list()
    {
        var vectors = new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 4f, 6f) };

        Assert.Equal(new Vector3(1f, 2f, 3f), Vector3Utilities.Average(vectors));
        Assert.Equal(new Vector3(1f, 2f, 3f), Vector3Utilities.Average(vectors.ToList()));
        // The mapping runs on each vector before summing, so Y averages to 0 while X and Z stay as
        // in the plain average.
        Assert.Equal(new Vector3(1f, 0f, 3f), Vector3Utilities.Average(vectors.ToList(), v => v with { Y = 0f }));
        Assert.Throws<ArgumentException>(() => Vector3Utilities.Average(new List<Vector3>()));
    }

    /// <summary>
    /// In the first case the lengths are 3, 1 and 1, and the earlier of the tied pair must win. The
    /// second has a negative component, so it fails if signed values rather than lengths are
    /// compared.
    /// </summary>
    public static TheoryData<Vector3[], Vector3> PickMinCases => new()
    {
        { new[] { new Vector3(3f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f) }, new Vector3(1f, 0f, 0f) },
        { new[] { new Vector3(0f, 0f, -2f), new Vector3(5f, 5f, 5f) }, new Vector3(0f, 0f, -2f) },
        { Array.Empty<Vector3>(), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(PickMinCases))]
    public void PickMin_takes_the_earliest_shortest_vector(Vector3[] vectors, Vector3 expected)
    {
        Assert.Equal(expected, Vector3Utilities.PickMin(vectors.ToList()));
    }

    [Fact]
    public void RandomRange_draws_each_component_within_its_own_bounds()
    {
        using var host = new HeadlessHost(seed: 1);
        var min = new Vector3(-1f, 10f, 5f);
        // Z has equal bounds, so each draw must give exactly 5, and the three ranges differ, so
        // bounds applied to the wrong axis fall outside.
        var max = new Vector3(1f, 20f, 5f);

        for (var i = 0; i < 200; i++)
        {
            var v = Vector3Utilities.RandomRange(min, max);
            Assert.InRange(v.X, -1f, 1f);
            Assert.InRange(v.Y, 10f, 20f);
            Assert.Equal(5f, v.Z);
            // The scalar overload uses one range for all the components, so checking the smallest
            // and largest element covers the three of them.
            var w = Vector3Utilities.RandomRange(2f, 3f);
            Assert.True(Vector3Utilities.MinElement(w) >= 2f && Vector3Utilities.MaxElement(w) <= 3f);
        }

        // Independent draws: the components are not all the same.
        var sample = Vector3Utilities.RandomRange(0f, 1f);
        Assert.False(sample.X == sample.Y && sample.Y == sample.Z);
    }
}
