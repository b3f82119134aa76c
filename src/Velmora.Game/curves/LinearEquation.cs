using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Tridiagonal systems. For n unknowns the matrix is 3n floats, row i being (sub-diagonal, diagonal,
/// super-diagonal) at 3i, 3i+1, 3i+2; the sub-diagonal of row 0 and the super-diagonal of the last row
/// are ignored. The result list's count gives n.
/// </summary>
public static class LinearEquation
{
    /// <summary>Thomas algorithm without pivoting, on copies of the inputs.</summary>
    public static void SolveTridiagonal(IReadOnlyList<float> aSrc, IReadOnlyList<float> bSrc, IList<float> x)
    {
        var n = x.Count;
        CheckSizes(aSrc.Count, bSrc.Count, n);
        if (n == 0)
        {
            return;
        }

        var a = Copy(aSrc, 3 * n);
        var b = Copy(bSrc, n);
        for (var i = 0; i < n - 1; i++)
        {
            var m = a[3 * (i + 1)] / a[3 * i + 1];
            a[3 * (i + 1)] = 0f;
            a[3 * (i + 1) + 1] -= m * a[3 * i + 2];
            b[i + 1] -= m * b[i];
        }

        for (var i = n - 1; i >= 1; i--)
        {
            b[i] /= a[3 * i + 1];
            a[3 * i + 1] = 1f;
            b[i - 1] -= a[3 * (i - 1) + 2] * b[i];
            a[3 * (i - 1) + 2] = 0f;
        }

        b[0] /= a[1];
        for (var i = 0; i < n; i++)
        {
            x[i] = b[i];
        }
    }

    /// <summary>The same system with a 3-vector right-hand side (three systems sharing one matrix).</summary>
    public static void SolveTridiagonal(IReadOnlyList<float> aSrc, IReadOnlyList<Vector3> bSrc, IList<Vector3> x)
    {
        var n = x.Count;
        CheckSizes(aSrc.Count, bSrc.Count, n);
        if (n == 0)
        {
            return;
        }

        var a = Copy(aSrc, 3 * n);
        var b = Copy(bSrc, n);
        for (var i = 0; i < n - 1; i++)
        {
            var m = a[3 * (i + 1)] / a[3 * i + 1];
            a[3 * (i + 1)] = 0f;
            a[3 * (i + 1) + 1] -= m * a[3 * i + 2];
            b[i + 1] -= m * b[i];
        }

        for (var i = n - 1; i >= 1; i--)
        {
            b[i] /= a[3 * i + 1];
            a[3 * i + 1] = 1f;
            b[i - 1] -= a[3 * (i - 1) + 2] * b[i];
            a[3 * (i - 1) + 2] = 0f;
        }

        b[0] /= a[1];
        for (var i = 0; i < n; i++)
        {
            x[i] = b[i];
        }
    }

    /// <summary>Logs the system one row a line: the row's coefficients in their columns, then the right-hand side.</summary>
    public static void DumpTridiagonal(IReadOnlyList<float> a, IReadOnlyList<float> b)
    {
        for (var i = 0; i < b.Count; i++)
        {
            Log.Message(Row(a, b.Count, i) + b[i].ToString(CultureInfo.InvariantCulture));
        }
    }

    public static void DumpTridiagonal(IReadOnlyList<float> a, IReadOnlyList<Vector3> b)
    {
        for (var i = 0; i < b.Count; i++)
        {
            Log.Message(Row(a, b.Count, i) + b[i].ToString(null, CultureInfo.InvariantCulture));
        }
    }

    private static string Row(IReadOnlyList<float> a, int n, int i)
    {
        var row = new StringBuilder();
        for (var column = 0; column < n; column++)
        {
            var offset = column - i + 1; // 0 sub-diagonal, 1 diagonal, 2 super-diagonal
            var value = offset is >= 0 and <= 2 ? a[3 * i + offset] : 0f;
            row.Append(value.ToString(CultureInfo.InvariantCulture)).Append('\t');
        }

        return row.ToString();
    }

    private static void CheckSizes(int matrixCount, int rightCount, int n)
    {
        if (matrixCount < 3 * n || rightCount < n)
        {
            throw new ArgumentException($"A system of {n} unknowns needs {3 * n} coefficients and {n} right-hand sides (got {matrixCount} and {rightCount}).");
        }
    }

    private static T[] Copy<T>(IReadOnlyList<T> source, int count)
    {
        var copy = new T[count];
        for (var i = 0; i < count; i++)
        {
            copy[i] = source[i];
        }

        return copy;
    }
}
