using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Meshes rebuilt every frame on the CPU: particles as small cubes (one mesh a system), and
/// camera-facing ribbons for trails and lines. Arrays are reused while the sizes hold.
/// </summary>
internal sealed class DynamicMeshes
{
    private const int VerticesPerCube = 24;
    private const int MaxCubes = Engine.Mesh.MaxVertexCount / VerticesPerCube;

    private readonly Dictionary<object, Engine.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _used = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _unused = new();

    public Engine.Mesh Particles(ParticleSystem system)
    {
        var mesh = MeshFor(system);
        var count = Math.Min(system.ParticleCount, MaxCubes);
        var vertexCount = count * VerticesPerCube;
        var (vertices, normals, colors) = Arrays(mesh, vertexCount);
        var triangles = mesh.Triangles.Length == count * 36 ? mesh.Triangles : new int[count * 36];
        var particles = system.Particles;
        for (var i = 0; i < count; i++)
        {
            var (size, color) = system.Appearance(particles[i]);
            var half = new Vector3(size * 0.5f);
            Engine.PrimitiveMeshes.WriteBox(particles[i].Position, half, vertices, normals, Span<Vector2>.Empty, triangles, i * VerticesPerCube, i * 36);
            colors.AsSpan(i * VerticesPerCube, VerticesPerCube).Fill(color);
        }

        return Commit(mesh, vertices, normals, colors, triangles);
    }

    /// <summary>A ribbon through the points, each with its width and colour, turned to face <paramref name="eye"/>.</summary>
    public Engine.Mesh Ribbon(object owner, ReadOnlySpan<Vector3> points, Func<int, (float Width, Color Color)> style, Vector3 eye)
    {
        var mesh = MeshFor(owner);
        var n = points.Length < 2 ? 0 : points.Length;
        var (vertices, normals, colors) = Arrays(mesh, n * 2);
        var triangles = mesh.Triangles.Length == Math.Max(0, n - 1) * 6 ? mesh.Triangles : new int[Math.Max(0, n - 1) * 6];
        for (var i = 0; i < n; i++)
        {
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var toEye = eye - points[i];
            var side = MathX.NormalizeSafe(Vector3.Cross(tangent, toEye));
            var (width, color) = style(i);
            vertices[i * 2] = points[i] - side * (width * 0.5f);
            vertices[i * 2 + 1] = points[i] + side * (width * 0.5f);
            normals[i * 2] = normals[i * 2 + 1] = MathX.NormalizeSafe(toEye);
            colors[i * 2] = colors[i * 2 + 1] = color;
        }

        for (var i = 0; i + 1 < n; i++)
        {
            var a = i * 2;
            var t = i * 6;
            triangles[t] = a;
            triangles[t + 1] = a + 1;
            triangles[t + 2] = a + 3;
            triangles[t + 3] = a + 3;
            triangles[t + 4] = a + 2;
            triangles[t + 5] = a;
        }

        return Commit(mesh, vertices, normals, colors, triangles);
    }

    /// <summary>The mesh a skinned renderer is baked into each frame.</summary>
    public Engine.Mesh Skinned(SkinnedMeshRenderer renderer)
    {
        var mesh = MeshFor(renderer);
        renderer.BakeMesh(mesh);
        return mesh;
    }

    /// <summary>Forgets the meshes of owners not drawn since the last call.</summary>
    public void EndFrame()
    {
        foreach (var owner in _meshes.Keys)
        {
            if (!_used.Contains(owner))
            {
                _unused.Add(owner);
            }
        }

        foreach (var owner in _unused)
        {
            _meshes.Remove(owner);
        }

        _unused.Clear();
        _used.Clear();
    }

    private Engine.Mesh MeshFor(object owner)
    {
        _used.Add(owner);
        if (!_meshes.TryGetValue(owner, out var mesh))
        {
            mesh = new Engine.Mesh("Dynamic");
            _meshes.Add(owner, mesh);
        }

        return mesh;
    }

    private static (Vector3[] Vertices, Vector3[] Normals, Color[] Colors) Arrays(Engine.Mesh mesh, int count) =>
        mesh.VertexCount == count
            ? (mesh.Vertices, mesh.Normals, mesh.Colors)
            : (new Vector3[count], new Vector3[count], new Color[count]);

    private static Engine.Mesh Commit(Engine.Mesh mesh, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] triangles)
    {
        if (!ReferenceEquals(mesh.Vertices, vertices))
        {
            mesh.Clear();
            mesh.Vertices = vertices;
            mesh.Normals = normals;
            mesh.Colors = colors;
            mesh.Triangles = triangles;
        }
        else
        {
            mesh.MarkChanged();
        }

        return mesh;
    }
}
