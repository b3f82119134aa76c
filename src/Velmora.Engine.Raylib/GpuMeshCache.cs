using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU, re-uploaded when their <see cref="Engine.Mesh.Version"/> moves
/// (in place when the sizes match) and freed when a frame goes by without drawing them.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Engine.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Mesh> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Uploads since the start; a steady scene stops adding to it.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded or refreshed as needed; false for an empty mesh.</summary>
    public bool TryGet(Engine.Mesh mesh, bool dynamic, out RlMesh gpu)
    {
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0)
        {
            gpu = default;
            return false;
        }

        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastFrame = _frame;
            if (entry.Version != mesh.Version)
            {
                Refresh(mesh, entry);
            }

            gpu = entry.Gpu;
            return true;
        }

        entry = new Entry { Gpu = Upload(mesh, dynamic), Version = mesh.Version, LastFrame = _frame, Dynamic = dynamic };
        _entries.Add(mesh, entry);
        gpu = entry.Gpu;
        return true;
    }

    /// <summary>Frees what the frame before did not draw; call once per frame after drawing.</summary>
    public void EndFrame()
    {
        foreach (var (mesh, entry) in _entries)
        {
            if (entry.LastFrame < _frame)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Raylib_cs.Raylib.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }

        _stale.Clear();
        _frame++;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        }

        _entries.Clear();
    }

    private void Refresh(Engine.Mesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        var gpu = entry.Gpu;
        if (entry.Dynamic && gpu.VertexCount == mesh.VertexCount && gpu.TriangleCount == mesh.Triangles.Length / 3 && HasSameChannels(gpu, mesh))
        {
            Fill(ref gpu, mesh);
            UpdateBuffers(gpu, mesh);
            return;
        }

        Raylib_cs.Raylib.UnloadMesh(gpu);
        entry.Gpu = Upload(mesh, entry.Dynamic);
    }

    private RlMesh Upload(Engine.Mesh mesh, bool dynamic)
    {
        Uploads++;
        var gpu = new RlMesh(mesh.VertexCount, mesh.Triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        if (mesh.Uv2.Length == mesh.VertexCount)
        {
            gpu.AllocTexCoords2();
        }

        if (mesh.Colors.Length == mesh.VertexCount)
        {
            gpu.AllocColors();
        }

        Fill(ref gpu, mesh);
        Raylib_cs.Raylib.UploadMesh(ref gpu, dynamic);
        return gpu;
    }

    private static unsafe bool HasSameChannels(RlMesh gpu, Engine.Mesh mesh) =>
        (gpu.TexCoords2 != null) == (mesh.Uv2.Length == mesh.VertexCount) &&
        (gpu.Colors != null) == (mesh.Colors.Length == mesh.VertexCount);

    private static unsafe void Fill(ref RlMesh gpu, Engine.Mesh mesh)
    {
        mesh.Vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
        var normals = gpu.NormalsAs<Vector3>();
        if (mesh.Normals.Length == mesh.VertexCount)
        {
            mesh.Normals.AsSpan().CopyTo(normals);
        }
        else
        {
            normals.Fill(Vector3.UnitY);
        }

        var uv = gpu.TexCoordsAs<Vector2>();
        if (mesh.Uv.Length == mesh.VertexCount)
        {
            mesh.Uv.AsSpan().CopyTo(uv);
        }
        else
        {
            uv.Clear();
        }

        if (gpu.TexCoords2 != null)
        {
            mesh.Uv2.AsSpan().CopyTo(gpu.TexCoords2As<Vector2>());
        }

        if (gpu.Colors != null)
        {
            var colors = gpu.ColorsAs<Raylib_cs.Color>();
            var source = mesh.Colors;
            for (var i = 0; i < source.Length; i++)
            {
                colors[i] = RaylibConvert.ToColor(source[i]);
            }
        }

        var indices = gpu.IndicesAs<ushort>();
        var triangles = mesh.Triangles;
        for (var i = 0; i < triangles.Length; i++)
        {
            indices[i] = (ushort)triangles[i];
        }
    }

    private static unsafe void UpdateBuffers(RlMesh gpu, Engine.Mesh mesh)
    {
        var vertices = mesh.VertexCount;
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, vertices * 12, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, vertices * 8, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, vertices * 12, 0);
        if (gpu.Colors != null)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, vertices * 4, 0);
        }

        if (gpu.TexCoords2 != null)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 5, gpu.TexCoords2, vertices * 8, 0);
        }

        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 6, gpu.Indices, mesh.Triangles.Length * 2, 0);
    }

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public long LastFrame;
        public bool Dynamic;
    }
}
