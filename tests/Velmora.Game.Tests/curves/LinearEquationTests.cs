/*
 * Checks a tridiagonal solver for scalar and vector right-hand sides, and the dump that logs such
 * a system. The matrix is a flat array with three coefficients per row, so n unknowns take 3n
 * entries.
 */
using System.Numerics;
using Utilities;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Curves;

public class LinearEquationTests
{
    // Rows (sub, diagonal, super); the unused corners hold junk that must be ignored.
    private static readonly float[] Matrix = { 99f, 2f, 1f, 1f, 3f, 1f, 1f, 4f, 1f, 1f, 2f, -99f };

    [Fact]
    public void Solves_a_scalar_system_without_touching_its_inputs()
    {
        // The solver gets a copy, so the shared Matrix stays a clean reference for the comparison
        // below.
        var a = (float[])Matrix.Clone();
        // Row 1, for instance, gives 1·1 + 3·2 + 1·3 = 10, and the last row gives 1·3 + 2·4 = 11.
        var b = new[] { 4f, 10f, 18f, 11f }; // from x = 1, 2, 3, 4
        var x = new float[4];

        LinearEquation.SolveTridiagonal(a, b, x);

        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, x.Select(v => MathF.Round(v, 4)));
        Assert.Equal(Matrix, a);
        Assert.Equal(new[] { 4f, 10f, 18f, 11f }, b);
    }

    [Fact]
    public void Solves_a_vector_system_as_three_systems_sharing_the_matrix()
    {
        // X repeats the scalar system, Y has the solution 1, 0, 0, 0.5, and Z stays zero.
        var b = new[] { new Vector3(4f, 2f, 0f), new Vector3(10f, 1f, 0f), new Vector3(18f, 0.5f, 0f), new Vector3(11f, 1f, 0f) };
        var x = new Vector3[4];

        LinearEquation.SolveTridiagonal(Matrix, b, x);

        var expected = new[] { new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4f, 0.5f, 0f) };
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(expected[i], x[i]) < 1e-4f, $"x[{i}] = {x[i]}");
        }
    }

    [Fact]
    public void A_single_unknown_is_one_division()
    {
        // 2 / 4 = 0.5 is exact in floating point. Both 7s lie outside a one-row matrix and must
        // not count.
        var x = new float[1];

        LinearEquation.SolveTridiagonal(new[] { 7f, 4f, 7f }, new[] { 2f }, x);

        Assert.Equal(0.5f, x[0]);
    }

    [Fact]
    public void Too_few_coefficients_for_the_result_size_are_refused()
    {
        // Three unknowns need nine coefficients; six are given.
        Assert.Throws<ArgumentException>(() => LinearEquation.SolveTridiagonal(new float[6], new float[3], new float[3]));
    }

    [Fact]
    public void DumpTridiagonal_writes_each_row_in_its_columns_then_the_right_hand_side()
    {
        using var log = new LogCapture();

        // Positions outside the three diagonals are printed as 0, as in the first row's third
        // column.
        LinearEquation.DumpTridiagonal(new[] { 0f, 2f, 1f, 1f, 3f, 1f, 1f, 4f, 0f }, new[] { 5f, 6f, 7f });

        Assert.Equal(new[] { "2\t1\t0\t5", "1\t3\t1\t6", "0\t1\t4\t7" }, log.Lines.Select(l => l.Message));
    }
}
