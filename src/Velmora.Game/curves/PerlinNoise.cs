using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Two-dimensional gradient noise over the (x, z) plane that repeats every
/// <c>tableWorldSize</c> in both directions, summed over octaves. Each generator draws its own
/// gradient table from the scene's random generator.
/// </summary>
public sealed class PerlinNoise
{
    private readonly Vector2[] vectorTable;
    private readonly float persistence;
    private readonly int octaves;
    private readonly int tableResolution;
    private readonly float tableWorldSize;

    public PerlinNoise(float persistence, int octaves, int tableResolution, float tableWorldSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(octaves, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(tableResolution, 1);
        if (!(tableWorldSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(tableWorldSize), tableWorldSize, "The tile must have a positive size.");
        }

        this.persistence = persistence;
        this.octaves = octaves;
        this.tableResolution = tableResolution;
        this.tableWorldSize = tableWorldSize;
        vectorTable = new Vector2[tableResolution * tableResolution];
        FillVectorTable();
    }

    /// <summary>Draws a fresh unit gradient for every cell.</summary>
    public void FillVectorTable()
    {
        for (var i = 0; i < vectorTable.Length; i++)
        {
            var theta = Rand.Range(-MathF.PI, MathF.PI);
            vectorTable[i] = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        }
    }

    /// <summary>The weighted mean of the octaves, each at twice the frequency of the one before.</summary>
    public float GetValue(float x, float z)
    {
        var frequency = 1f;
        var amplitude = 1f;
        var total = 0f;
        var norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            total += amplitude * GetHeight(frequency * x, frequency * z, vectorTable, tableResolution, tableWorldSize);
            norm += amplitude;
            frequency *= 2f;
            amplitude *= persistence;
        }

        return total / norm;
    }

    /// <summary>One octave over a table of <paramref name="resolution"/>² gradients tiling <paramref name="tableWorldSize"/>.</summary>
    public static float GetHeight(float x, float z, Vector2[] randomVectors, int resolution, float tableWorldSize)
    {
        var u = Wrap(x / tableWorldSize) * resolution;
        var v = Wrap(z / tableWorldSize) * resolution;
        var a = (int)u;
        var b = (int)v;

        // Fractions before the wrap: a coordinate rounding up onto the tile edge sits on corner 0.
        var fx = u - a;
        var fz = v - b;
        if (a >= resolution)
        {
            a = 0;
        }

        if (b >= resolution)
        {
            b = 0;
        }

        var a1 = a + 1 == resolution ? 0 : a + 1;
        var b1 = b + 1 == resolution ? 0 : b + 1;

        var c00 = Vector2.Dot(randomVectors[a + resolution * b], new Vector2(fx, fz));
        var c10 = Vector2.Dot(randomVectors[a1 + resolution * b], new Vector2(fx - 1f, fz));
        var c01 = Vector2.Dot(randomVectors[a + resolution * b1], new Vector2(fx, fz - 1f));
        var c11 = Vector2.Dot(randomVectors[a1 + resolution * b1], new Vector2(fx - 1f, fz - 1f));

        var e0 = Interpolate(c00, c01, fz);
        var e1 = Interpolate(c10, c11, fz);
        return Interpolate(e0, e1, fx);
    }

    /// <summary>Smoothstep blend: v0 + (v1 − v0)·(3t² − 2t³).</summary>
    public static float Interpolate(float v0, float v1, float t) => v0 + (v1 - v0) * (3f * t * t - 2f * t * t * t);

    // Position within the tile, 0..1.
    private static float Wrap(float u)
    {
        u -= MathF.Truncate(u);
        return u < 0f ? u + 1f : u;
    }
}
