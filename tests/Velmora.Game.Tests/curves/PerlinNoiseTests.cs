/*
 * Checks tiling gradient noise through properties that hold for whatever gradients are drawn:
 * periodicity, zeros on the lattice, octave weights and bounds. A generator draws its gradient
 * table from the current host's seeded random when it is constructed, so a host must exist first.
 * The seed makes every run repeatable.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Curves;

public class PerlinNoiseTests
{
    /// <summary>
    /// With 4 cells over a tile of 8, a lattice cell is 2 units wide.
    /// </summary>
    private const float Tile = 8f;
    private const int Resolution = 4;

    /// <summary>
    /// Samples off the lattice corners, with negative values on both axes.
    /// </summary>
    public static TheoryData<float, float> Points => new()
    {
        { 0.3f, 0.7f },
        { 1.9f, 5.1f },
        { -2.6f, 3.3f },
        { 7.2f, -0.4f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_noise_repeats_every_tile_in_x_and_z(float x, float z)
    {
        using var host = new HeadlessHost(seed: 3);
        var noise = new PerlinNoise(0.5f, 3, Resolution, Tile);

        var value = noise.GetValue(x, z);

        Assert.Equal(value, noise.GetValue(x + Tile, z), 4);
        Assert.Equal(value, noise.GetValue(x, z - Tile), 4);
        // Guards against a generator that returns zero everywhere, which would pass both
        // comparisons above.
        Assert.NotEqual(0f, value);
    }

    /// <summary>
    /// At a corner the offset to that corner is zero and the other corners have no weight, so the
    /// value is 0 whatever the gradients are. The loops cover 9 × 9 corners, from -8 to 8 on both
    /// axes.
    /// </summary>
    [Fact]
    public void A_single_octave_is_zero_on_every_lattice_corner()
    {
        using var host = new HeadlessHost(seed: 3);
        var noise = new PerlinNoise(0.5f, 1, Resolution, Tile);
        var cell = Tile / Resolution;

        for (var i = -Resolution; i <= Resolution; i++)
        {
            for (var j = -Resolution; j <= Resolution; j++)
            {
                Assert.Equal(0f, noise.GetValue(i * cell, j * cell), 5);
            }
        }
    }

    /// <summary>
    /// The X pair is 6.3 and -1.7, the Z pair 6.2 and -1.8; both lie one tile of 8 apart. Plain
    /// truncation or a signed remainder would pick the wrong cell for the negative one.
    /// </summary>
    [Fact]
    public void Negative_coordinates_wrap_into_the_tile_like_positive_ones()
    {
        using var host = new HeadlessHost(seed: 3);
        var noise = new PerlinNoise(0.5f, 1, Resolution, Tile);

        Assert.Equal(noise.GetValue(0.75f * Tile + 0.3f, 1.1f), noise.GetValue(-0.25f * Tile + 0.3f, 1.1f), 5);
        Assert.Equal(noise.GetValue(2.5f, 0.75f * Tile + 0.2f), noise.GetValue(2.5f, -0.25f * Tile + 0.2f), 5);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void Octaves_are_weighted_by_the_persistence_and_normalised(float x, float z)
    {
        // The same seed draws the same gradient table, so a one-octave generator gives each octave.
        using var hostA = new HeadlessHost(seed: 5);
        var single = new PerlinNoise(0.5f, 1, Resolution, Tile);
        // The second host restarts the seed-5 sequence just before the second generator draws,
        // which is why the two tables match. Building both under one host would break the
        // comparison.
        using var hostB = new HeadlessHost(seed: 5);
        var three = new PerlinNoise(0.5f, 3, Resolution, Tile);

        // Octave weights are 1, 0.5 and 0.25, and their sum, 1.75, is divided out; the coordinates
        // double from one octave to the next.
        var expected = (single.GetValue(x, z) + 0.5f * single.GetValue(2f * x, 2f * z) + 0.25f * single.GetValue(4f * x, 4f * z)) / 1.75f;

        Assert.Equal(expected, three.GetValue(x, z), 5);
    }

    /// <summary>
    /// Both generators share one host, so the second draws from where the first left the random
    /// sequence.
    /// </summary>
    [Fact]
    public void Each_generator_draws_its_own_table()
    {
        using var host = new HeadlessHost(seed: 3);
        var first = new PerlinNoise(0.5f, 2, Resolution, Tile);
        var second = new PerlinNoise(0.5f, 2, Resolution, Tile);

        Assert.NotEqual(first.GetValue(1.3f, 2.9f), second.GetValue(1.3f, 2.9f));
    }

    [Fact]
    public void One_octave_stays_within_the_gradient_bound()
    {
        using var host = new HeadlessHost(seed: 9);
        var noise = new PerlinNoise(0.5f, 1, Resolution, Tile);

        // The unequal steps carry the samples over several tiles and through varied positions
        // within the cells.
        for (var i = 0; i < 400; i++)
        {
            // With unit gradients a corner's value is at most the distance to it, below sqrt(2)/2 after blending.
            Assert.InRange(noise.GetValue(i * 0.173f, i * 0.291f), -0.7072f, 0.7072f);
        }
    }

    /// <summary>
    /// The weight is 3t² - 2t³: at t = 0.25 it is 0.1875 - 0.03125 = 0.15625, giving 2.625. A
    /// linear blend would give 3, while 0, 0.5 and 1 cannot tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 6f)]
    [InlineData(0.5f, 4f)]
    [InlineData(0.25f, 2f + 4f * 0.15625f)]
    public void Interpolate_blends_with_a_smoothstep(float t, float expected)
    {
        Assert.Equal(expected, PerlinNoise.Interpolate(2f, 6f, t), 5);
    }

    [Fact]
    public void Settings_that_cannot_make_noise_are_refused()
    {
        using var host = new HeadlessHost(seed: 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => new PerlinNoise(0.5f, 0, Resolution, Tile));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PerlinNoise(0.5f, 1, 0, Tile));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PerlinNoise(0.5f, 1, Resolution, 0f));
    }
}
