using System.Numerics;

namespace Velmora.Engine;

/// <summary>Simple meshes built in code: boxes and flat grids, with clockwise front faces and face normals.</summary>
public static class PrimitiveMeshes
{
    private static readonly Vector3[] FaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    /// <summary>A box centred on the origin: 24 vertices (4 a face, so faces shade flat) and 36 indices.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        WriteBox(Vector3.Zero, size * 0.5f, vertices, normals, uv, triangles, 0, 0);
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv };
        mesh.Triangles = triangles;
        return mesh;
    }

    /// <summary>
    /// Writes a box's 24 vertices from <paramref name="vertex"/> and 36 indices from <paramref name="index"/>,
    /// for meshes that hold many boxes.
    /// </summary>
    public static void WriteBox(Vector3 center, Vector3 half, Span<Vector3> vertices, Span<Vector3> normals, Span<Vector2> uv, Span<int> triangles, int vertex, int index)
    {
        for (var f = 0; f < 6; f++)
        {
            var n = FaceNormals[f];
            // Screen up and right for a viewer facing the face (left-handed: right = up x forward).
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, -n);
            var c = center + n * Dot(n, half);
            var u = right * Dot(right, half);
            var w = up * Dot(up, half);
            var v = vertex + f * 4;
            vertices[v] = c - u - w;
            vertices[v + 1] = c - u + w;
            vertices[v + 2] = c + u + w;
            vertices[v + 3] = c + u - w;
            for (var k = 0; k < 4; k++)
            {
                normals[v + k] = n;
            }

            if (!uv.IsEmpty)
            {
                uv[v] = new Vector2(0f, 0f);
                uv[v + 1] = new Vector2(0f, 1f);
                uv[v + 2] = new Vector2(1f, 1f);
                uv[v + 3] = new Vector2(1f, 0f);
            }

            var i = index + f * 6;
            triangles[i] = v;
            triangles[i + 1] = v + 1;
            triangles[i + 2] = v + 2;
            triangles[i + 3] = v + 2;
            triangles[i + 4] = v + 3;
            triangles[i + 5] = v;
        }
    }

    /// <summary>A flat grid in the XZ plane facing up, centred on the origin, <paramref name="cells"/> cells a side.</summary>
    public static Mesh Grid(float size, int cells, string name = "Grid")
    {
        cells = Math.Max(1, cells);
        var side = cells + 1;
        var vertices = new Vector3[side * side];
        var uv = new Vector2[vertices.Length];
        for (var z = 0; z < side; z++)
        {
            for (var x = 0; x < side; x++)
            {
                var t = new Vector2((float)x / cells, (float)z / cells);
                vertices[z * side + x] = new Vector3((t.X - 0.5f) * size, 0f, (t.Y - 0.5f) * size);
                uv[z * side + x] = t;
            }
        }

        var triangles = new int[cells * cells * 6];
        var i = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * side + x;
                // Clockwise from above: near-left, far-left, far-right, near-right.
                triangles[i++] = a;
                triangles[i++] = a + side;
                triangles[i++] = a + side + 1;
                triangles[i++] = a + side + 1;
                triangles[i++] = a + 1;
                triangles[i++] = a;
            }
        }

        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv };
        mesh.Triangles = triangles;
        return mesh;
    }

    private static float Dot(Vector3 axis, Vector3 half) => MathF.Abs(Vector3.Dot(axis, half));
}
