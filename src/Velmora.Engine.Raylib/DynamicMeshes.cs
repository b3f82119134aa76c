using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Meshes rebuilt every frame on the CPU: particles as small cubes (one mesh a system) and skinned
/// meshes. Arrays are reused while the sizes hold.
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
