using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmora.Engine;

/// <summary>
/// Geometry that is rebuilt often (merged batches, debris, ribbons, particles): channels that only
/// grow and are written again in place, with the counts in use. Unlike <see cref="Mesh"/>, whose
/// arrays are exactly its size, a rebuild allocates nothing, and the GPU copy is updated in place.
/// The channels live outside the garbage-collected heap: a fight that grows them never feeds the
/// collector (large arrays there would count towards full collections). Every vertex has a position,
/// a normal, two UVs and a colour.
/// </summary>
public sealed unsafe class MeshBuffer : IDisposable
{
    private Vector3* _vertices;
    private Vector3* _normals;
    private Vector2* _uv;
    private Vector2* _uv2;
    private Color* _colors;
    private int* _triangles;
    private bool _disposed;

    public MeshBuffer(string name) => Name = name;

    ~MeshBuffer() => Free();

    public string Name { get; }

    /// <summary>Room for this many vertices before the channels grow.</summary>
    public int VertexCapacity { get; private set; }

    public int IndexCapacity { get; private set; }

    public Span<Vector3> Vertices => new(_vertices, VertexCapacity);
    public Span<Vector3> Normals => new(_normals, VertexCapacity);
    public Span<Vector2> Uv => new(_uv, VertexCapacity);
    public Span<Vector2> Uv2 => new(_uv2, VertexCapacity);
    public Span<Color> Colors => new(_colors, VertexCapacity);

    /// <summary>Three vertex indices a triangle, clockwise as seen from the front.</summary>
    public Span<int> Triangles => new(_triangles, IndexCapacity);

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Grows on every commit, so a renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Makes room for <paramref name="vertices"/> and <paramref name="indices"/> in all, keeping what is
    /// written. Channels grow to the next power of two (vertices at most <see cref="Mesh.MaxVertexCount"/>);
    /// new room is zero.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > Mesh.MaxVertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(vertices), vertices, $"A mesh holds at most {Mesh.MaxVertexCount} vertices (16-bit indices).");
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        if (vertices > VertexCapacity)
        {
            var size = Math.Min(Mesh.MaxVertexCount, (int)BitOperations.RoundUpToPowerOf2((uint)vertices));
            Grow(ref _vertices, VertexCapacity, size);
            Grow(ref _normals, VertexCapacity, size);
            Grow(ref _uv, VertexCapacity, size);
            Grow(ref _uv2, VertexCapacity, size);
            Grow(ref _colors, VertexCapacity, size);
            VertexCapacity = size;
        }

        if (indices > IndexCapacity)
        {
            var size = (int)BitOperations.RoundUpToPowerOf2((uint)indices);
            Grow(ref _triangles, IndexCapacity, size);
            IndexCapacity = size;
        }
    }

    /// <summary>Sets the counts in use after the channels were written and marks the buffer changed.</summary>
    public void Commit(int vertexCount, int indexCount)
    {
        if ((uint)vertexCount > (uint)VertexCapacity || (uint)indexCount > (uint)IndexCapacity || indexCount % 3 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(indexCount), $"{vertexCount} vertices and {indexCount} indices do not fit the reserved {VertexCapacity} and {IndexCapacity} (or are not whole triangles).");
        }

        VertexCount = vertexCount;
        IndexCount = indexCount;
        Version++;
    }

    /// <summary>A mesh of exactly the vertices and triangles in use (a copy).</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = Vertices[..VertexCount].ToArray(),
            Normals = Normals[..VertexCount].ToArray(),
            Uv = Uv[..VertexCount].ToArray(),
            Uv2 = Uv2[..VertexCount].ToArray(),
            Colors = Colors[..VertexCount].ToArray(),
        };
        mesh.Triangles = Triangles[..IndexCount].ToArray();
        return mesh;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private static void Grow<T>(ref T* channel, int count, int size)
        where T : unmanaged
    {
        channel = (T*)NativeMemory.Realloc(channel, (nuint)(size * sizeof(T)));
        new Span<T>(channel + count, size - count).Clear();
    }

    private void Free()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        NativeMemory.Free(_vertices);
        NativeMemory.Free(_normals);
        NativeMemory.Free(_uv);
        NativeMemory.Free(_uv2);
        NativeMemory.Free(_colors);
        NativeMemory.Free(_triangles);
        _vertices = _normals = null;
        _uv = _uv2 = null;
        _colors = null;
        _triangles = null;
        VertexCapacity = IndexCapacity = VertexCount = IndexCount = 0;
    }
}
