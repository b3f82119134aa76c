using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Engine meshes and mesh buffers uploaded to the GPU, re-uploaded when their version moves and freed
/// once they have not been drawn for <see cref="KeepFrames"/> frames. A mesh is updated in place when
/// its sizes match; a buffer's GPU copy has the buffer's capacity, so it is updated in place (only
/// the part in use) until the buffer outgrows it. Each copy also knows whether its mesh is faceted
/// (each triangle's three normals alike), which lets the lit shader light it per vertex.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a GPU copy outlives its last draw: debris and effects come and go, and re-creating costs more than keeping.</summary>
    public const int KeepFrames = 120;

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Uploads since the start; a steady scene stops adding to it.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded or refreshed as needed; false for an empty mesh.</summary>
    public bool TryGet(Engine.Mesh mesh, bool dynamic, out RlMesh gpu, out bool faceted)
    {
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0)
        {
            gpu = default;
            faceted = false;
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
            faceted = entry.Faceted;
            return true;
        }

        entry = new Entry { Gpu = Upload(mesh, dynamic), Version = mesh.Version, LastFrame = _frame, Dynamic = dynamic, Faceted = IsFaceted(mesh) };
        _entries.Add(mesh, entry);
        gpu = entry.Gpu;
        faceted = entry.Faceted;
        return true;
    }

    /// <summary>
    /// The GPU copy of <paramref name="buffer"/>'s part in use, uploaded or updated as needed (the
    /// returned counts are the part in use); false for an empty buffer.
    /// </summary>
    public bool TryGet(MeshBuffer buffer, out RlMesh gpu, out bool faceted)
    {
        if (buffer.IndexCount == 0)
        {
            gpu = default;
            faceted = false;
            return false;
        }

        if (!_entries.TryGetValue(buffer, out var entry))
        {
            entry = new Entry { Version = buffer.Version - 1, Dynamic = true };
            _entries.Add(buffer, entry);
        }

        entry.LastFrame = _frame;
        if (entry.Version != buffer.Version)
        {
            entry.Version = buffer.Version;
            entry.Faceted = IsFaceted(buffer.Normals, buffer.Triangles[..buffer.IndexCount]);
            if (entry.Gpu.VaoId != 0 && entry.Gpu.VertexCount >= buffer.VertexCount && entry.Gpu.TriangleCount * 3 >= buffer.IndexCount)
            {
                Fill(ref entry.Gpu, buffer);
                UpdateBuffers(entry.Gpu, buffer.VertexCount, buffer.IndexCount);
            }
            else
            {
                if (entry.Gpu.VaoId != 0)
                {
                    Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
                }

                entry.Gpu = Upload(buffer);
            }
        }

        gpu = entry.Gpu;
        gpu.VertexCount = buffer.VertexCount;
        gpu.TriangleCount = buffer.IndexCount / 3;
        faceted = entry.Faceted;
        return true;
    }

    /// <summary>Frees what has not been drawn for <see cref="KeepFrames"/> frames; call once per frame after drawing.</summary>
    public void EndFrame()
    {
        foreach (var (key, entry) in _entries)
        {
            if (entry.LastFrame < _frame - KeepFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Raylib_cs.Raylib.UnloadMesh(_entries[key].Gpu);
            _entries.Remove(key);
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

    /// <summary>A mesh without its own normals gets one normal for all (see <c>Fill</c>).</summary>
    private static bool IsFaceted(Engine.Mesh mesh) =>
        mesh.Normals.Length != mesh.VertexCount || IsFaceted(mesh.Normals, mesh.Triangles);

    private static bool IsFaceted(ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var n = normals[triangles[i]];
            if (normals[triangles[i + 1]] != n || normals[triangles[i + 2]] != n)
            {
                return false;
            }
        }

        return true;
    }

    private void Refresh(Engine.Mesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        entry.Faceted = IsFaceted(mesh);
        var gpu = entry.Gpu;
        if (entry.Dynamic && gpu.VertexCount == mesh.VertexCount && gpu.TriangleCount == mesh.Triangles.Length / 3 && HasSameChannels(gpu, mesh))
        {
            Fill(ref gpu, mesh);
            UpdateBuffers(gpu, mesh.VertexCount, mesh.Triangles.Length);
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

    /// <summary>A GPU mesh with room for all of <paramref name="buffer"/>'s capacity, the part in use filled.</summary>
    private RlMesh Upload(MeshBuffer buffer)
    {
        Uploads++;
        var gpu = new RlMesh(buffer.VertexCapacity, buffer.IndexCapacity / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocTexCoords2();
        gpu.AllocColors();
        gpu.AllocIndices();
        Fill(ref gpu, buffer);
        Raylib_cs.Raylib.UploadMesh(ref gpu, true);
        return gpu;
    }

    private static void Fill(ref RlMesh gpu, MeshBuffer buffer)
    {
        var count = buffer.VertexCount;
        buffer.Vertices[..count].CopyTo(gpu.VerticesAs<Vector3>());
        buffer.Normals[..count].CopyTo(gpu.NormalsAs<Vector3>());
        buffer.Uv[..count].CopyTo(gpu.TexCoordsAs<Vector2>());
        buffer.Uv2[..count].CopyTo(gpu.TexCoords2As<Vector2>());
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        var source = buffer.Colors;
        for (var i = 0; i < count; i++)
        {
            colors[i] = RaylibConvert.ToColor(source[i]);
        }

        var indices = gpu.IndicesAs<ushort>();
        var triangles = buffer.Triangles;
        for (var i = 0; i < buffer.IndexCount; i++)
        {
            indices[i] = (ushort)triangles[i];
        }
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

    private static unsafe void UpdateBuffers(RlMesh gpu, int vertices, int indices)
    {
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

        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 6, gpu.Indices, indices * 2, 0);
    }

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public long LastFrame;
        public bool Dynamic;
        public bool Faceted;
    }
}
