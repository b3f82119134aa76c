using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Finds the faces of a batch that lie back to back with another face of it: where two blocks of one
/// solid touch, both faces are inside and can never be seen. A face is a quad (two triangles over four
/// vertices, as voxel faces are built); two quads pair when their centres meet and their normals are
/// opposite. Positions are compared on a 0.1 mm grid: a pair that float noise puts in different
/// cells is simply kept, which draws what was drawn before. The tables are kept between batches (one
/// finder serves a scene's groups in turn), so a rebuild allocates nothing once they have grown.
/// </summary>
internal sealed class SharedFaces
{
    private const float CellsPerUnit = 10_000f;
    private const float NormalSteps = 8f;

    private readonly Dictionary<FaceKey, int> _open = new();
    private bool[] _hidden = Array.Empty<bool>();
    private int[] _firstTriangle = Array.Empty<int>();
    private int[] _scratch = Array.Empty<int>();
    private int _triangles;
    private int _meshes;

    /// <summary>Room for one index per vertex of any mesh added since <see cref="Clear"/>, for the writer of the visible part.</summary>
    public Span<int> Scratch => _scratch;

    /// <summary>Forgets the previous batch.</summary>
    public void Clear()
    {
        _open.Clear();
        _triangles = 0;
        _meshes = 0;
    }

    /// <summary>Adds the next mesh of the batch, placed by <paramref name="pose"/>; meshes are numbered in the order added.</summary>
    public void Add(Mesh mesh, Matrix4x4 pose)
    {
        var triangles = mesh.Triangles;
        var count = triangles.Length / 3;
        Grow(ref _hidden, _triangles + count);
        Grow(ref _firstTriangle, _meshes + 1);
        Grow(ref _scratch, mesh.VertexCount);
        _hidden.AsSpan(_triangles, count).Clear();
        _firstTriangle[_meshes++] = _triangles;
        var vertices = mesh.Vertices;
        for (var t = 0; t + 1 < count; t++)
        {
            if (!IsQuad(triangles, t, out var a, out var b, out var c, out var d))
            {
                continue;
            }

            var pa = Vector3.Transform(vertices[a], pose);
            var pb = Vector3.Transform(vertices[b], pose);
            var pc = Vector3.Transform(vertices[c], pose);
            var pd = Vector3.Transform(vertices[d], pose);
            var normal = Vector3.Cross(pb - pa, pc - pa);
            if (normal.LengthSquared() > 0f)
            {
                var key = Key((pa + pb + pc + pd) * 0.25f, Vector3.Normalize(normal));
                var first = _triangles + t;
                if (_open.Remove(key.Opposite, out var other))
                {
                    _hidden[other] = _hidden[other + 1] = true;
                    _hidden[first] = _hidden[first + 1] = true;
                }
                else
                {
                    _open.TryAdd(key, first);
                }
            }

            t++;
        }

        _triangles += count;
    }

    /// <summary>Per triangle of the <paramref name="mesh"/>-th mesh added: true where it is hidden.</summary>
    public ReadOnlySpan<bool> Hidden(int mesh)
    {
        var first = _firstTriangle[mesh];
        var end = mesh + 1 < _meshes ? _firstTriangle[mesh + 1] : _triangles;
        return _hidden.AsSpan(first, end - first);
    }

    /// <summary>Triangles t and t+1 cover four distinct vertices sharing one edge: corners a, b, c of the first and d, the second's other one.</summary>
    private static bool IsQuad(int[] triangles, int t, out int a, out int b, out int c, out int d)
    {
        a = triangles[3 * t];
        b = triangles[(3 * t) + 1];
        c = triangles[(3 * t) + 2];
        d = -1;
        var shared = 0;
        for (var k = 0; k < 3; k++)
        {
            var v = triangles[(3 * (t + 1)) + k];
            if (v == a || v == b || v == c)
            {
                shared++;
            }
            else
            {
                d = v;
            }
        }

        return shared == 2 && d >= 0 && a != b && b != c && a != c;
    }

    private static FaceKey Key(Vector3 center, Vector3 normal) => new(
        (int)MathF.Round(center.X * CellsPerUnit),
        (int)MathF.Round(center.Y * CellsPerUnit),
        (int)MathF.Round(center.Z * CellsPerUnit),
        (sbyte)MathF.Round(normal.X * NormalSteps),
        (sbyte)MathF.Round(normal.Y * NormalSteps),
        (sbyte)MathF.Round(normal.Z * NormalSteps));

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }

    private readonly record struct FaceKey(int X, int Y, int Z, sbyte Nx, sbyte Ny, sbyte Nz)
    {
        public FaceKey Opposite => this with { Nx = (sbyte)-Nx, Ny = (sbyte)-Ny, Nz = (sbyte)-Nz };
    }
}
