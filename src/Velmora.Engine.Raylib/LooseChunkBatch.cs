using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Merges the small voxel-shaded renderers that belong to no batch group (chunks broken loose and
/// flying) into one world-space mesh per material each frame, so a burst of debris costs one draw call
/// rather than one per chunk. Damage and palette colour are baked into the vertices the same way
/// <see cref="RenderBatchGroup"/> does. The arrays are reused while the vertex count stays the same.
/// </summary>
internal sealed class LooseChunkBatch
{
    /// <summary>Meshes larger than this are not chunks and draw on their own.</summary>
    public const int MaxMemberVertices = 1024;

    private readonly Dictionary<Material, Builder> _builders = new(ReferenceEqualityComparer.Instance);

    public static bool Accepts(MeshRenderer renderer) =>
        renderer.SharedMaterial is { } material && ReferenceEquals(material.Shader, Shader.Voxel) &&
        renderer.Mesh is { VertexCount: > 0 and <= MaxMemberVertices };

    /// <summary>Takes the renderer into this frame's batch; false when the batch is full (draw it alone).</summary>
    public bool Add(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial!;
        if (!_builders.TryGetValue(material, out var builder))
        {
            builder = new Builder(material);
            _builders[material] = builder;
        }

        return builder.TryAdd(renderer);
    }

    /// <summary>Fills <paramref name="into"/> with this frame's merged meshes; call once all members are added.</summary>
    public void Build(List<(Mesh Mesh, Material Material)> into)
    {
        into.Clear();
        foreach (var builder in _builders.Values)
        {
            if (builder.Build() is { } mesh)
            {
                into.Add((mesh, builder.Material));
            }
        }
    }

    private sealed class Builder(Material material)
    {
        private readonly List<MeshRenderer> _members = new();
        private readonly Mesh _mesh = new($"{material.Name} loose chunks");
        private int _vertexCount;
        private int _indexCount;

        public Material Material => material;

        public bool TryAdd(MeshRenderer renderer)
        {
            var mesh = renderer.Mesh!;
            if (_vertexCount + mesh.VertexCount > Mesh.MaxVertexCount)
            {
                return false;
            }

            _members.Add(renderer);
            _vertexCount += mesh.VertexCount;
            _indexCount += mesh.Triangles.Length;
            return true;
        }

        public Mesh? Build()
        {
            if (_members.Count == 0)
            {
                return null;
            }

            var reuse = _mesh.VertexCount == _vertexCount && _mesh.Triangles.Length == _indexCount;
            var vertices = reuse ? _mesh.Vertices : new Vector3[_vertexCount];
            var normals = reuse ? _mesh.Normals : new Vector3[_vertexCount];
            var uv = reuse ? _mesh.Uv : new Vector2[_vertexCount];
            var uv2 = reuse ? _mesh.Uv2 : new Vector2[_vertexCount];
            var colors = reuse ? _mesh.Colors : new Color[_vertexCount];
            var triangles = reuse ? _mesh.Triangles : new int[_indexCount];

            var v = 0;
            var t = 0;
            foreach (var renderer in _members)
            {
                BatchVertices.Append(renderer, renderer.Transform.LocalToWorldMatrix, vertices, normals, uv, uv2, colors, triangles, ref v, ref t);
            }

            if (reuse)
            {
                _mesh.RecalculateBounds();
                _mesh.MarkChanged();
            }
            else
            {
                _mesh.Clear();
                _mesh.Vertices = vertices;
                _mesh.Normals = normals;
                _mesh.Uv = uv;
                _mesh.Uv2 = uv2;
                _mesh.Colors = colors;
                _mesh.Triangles = triangles;
            }

            _members.Clear();
            _vertexCount = 0;
            _indexCount = 0;
            return _mesh;
        }
    }
}
