using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Triangle mesh data: positions, normals, two UV channels, optional vertex colours, skinning data and
/// the triangle list. Indices are drawn as 16-bit values, so a mesh holds at most
/// <see cref="MaxVertexCount"/> vertices. The mesh keeps the arrays it is given; assign an array
/// again after changing its contents so <see cref="Version"/> tells the renderer to upload it.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertexCount = ushort.MaxValue;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows on every change, so a renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    /// <summary>
    /// The same surface in fewer vertices, for when this mesh is drawn by itself rather than in a solid
    /// batch: faces kept apart only so a batch can pair them with a neighbour's are merged. Null: draw this one.
    /// </summary>
    public Mesh? Alone { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertexCount)
            {
                throw new ArgumentException($"A mesh holds at most {MaxVertexCount} vertices (16-bit indices); got {value.Length}.", nameof(value));
            }

            _vertices = value;
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set => Set(ref _normals, value);
    }

    public Vector2[] Uv
    {
        get => _uv;
        set => Set(ref _uv, value);
    }

    /// <summary>Second UV channel.</summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set => Set(ref _uv2, value);
    }

    public Color[] Colors
    {
        get => _colors;
        set => Set(ref _colors, value);
    }

    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set => Set(ref _boneWeights, value);
    }

    /// <summary>Per bone, the matrix from mesh space into that bone's space at bind time.</summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set => Set(ref _bindPoses, value);
    }

    /// <summary>Three vertex indices a triangle, clockwise as seen from the front.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Triangle indices come in threes; got {value.Length}.", nameof(value));
            }

            foreach (var index in value)
            {
                if ((uint)index >= (uint)_vertices.Length)
                {
                    throw new ArgumentException($"Triangle index {index} is out of range for {_vertices.Length} vertices.", nameof(value));
                }
            }

            _triangles = value;
            RecalculateBounds();
            Changed();
        }
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _boneWeights = Array.Empty<BoneWeight>();
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = MathX.NormalizeSafe(normals[i]);
        }

        _normals = normals;
        Changed();
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    private void Set<T>(ref T[] field, T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        field = value;
        Changed();
    }

    private void Changed() => Version++;
}

/// <summary>Up to four bones that move one vertex, with weights summing to 1.</summary>
public record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f, int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f);
