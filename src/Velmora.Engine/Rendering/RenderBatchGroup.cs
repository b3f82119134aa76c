using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Draws many small mesh renderers that ride on one object (standing voxel chunks on a bone) as one
/// merged mesh in this object's space, so a bone costs one draw call instead of one per chunk.
/// <para>
/// Members are added with <see cref="Add"/> and must be descendants that keep their pose relative to
/// this object and share one material. Before drawing, <see cref="Refresh"/> drops members that left
/// (destroyed, disabled, deactivated or moved out from under this object — they then draw on their
/// own) and rebuilds the merged mesh only when a member left or its property block or mesh changed.
/// Per-renderer values are baked into the vertices: the float "_HitPointRate" (1 when unset) into the
/// red vertex colour and the vector "_VoxelUV" (else the mesh's own UVs) into the first UV channel;
/// the second UV channel is kept. Shaders read them when "_Batched" is 1.
/// </para>
/// </summary>
public sealed class RenderBatchGroup : Component
{
    public const string HitPointRateProperty = "_HitPointRate";
    public const string VoxelUvProperty = "_VoxelUV";

    private readonly List<Member> _members = new();
    private readonly List<Mesh> _meshes = new();
    private bool _dirty;

    /// <summary>The material every member shares; set by the first member.</summary>
    public Material? Material { get; private set; }

    /// <summary>The merged meshes in this object's space (several when the vertices pass the 16-bit limit).</summary>
    public IReadOnlyList<Mesh> Meshes => _meshes;

    public int MemberCount => _members.Count;

    /// <summary>How often the merged mesh was built; a steady scene does not rebuild.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Takes a renderer into the batch; false if it has no mesh or material, is in another group, or its material differs.</summary>
    public bool Add(MeshRenderer renderer)
    {
        if (renderer.BatchGroup is not null || renderer.Mesh is null || renderer.SharedMaterial is not { } material)
        {
            return false;
        }

        if (Material is not null && !ReferenceEquals(Material, material))
        {
            return false;
        }

        Material = material;
        renderer.BatchGroup = this;
        _members.Add(new Member(renderer));
        _dirty = true;
        return true;
    }

    /// <summary>Adds every mesh renderer below this object that fits; returns how many joined.</summary>
    public int AddChildren()
    {
        var added = 0;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (Add(renderer))
            {
                added++;
            }
        }

        return added;
    }

    /// <summary>Lets a renderer go; it draws on its own again.</summary>
    public bool Remove(MeshRenderer renderer)
    {
        for (var i = 0; i < _members.Count; i++)
        {
            if (ReferenceEquals(_members[i].Renderer, renderer))
            {
                Release(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops members that left and rebuilds the merged mesh if anything changed; true when it rebuilt.</summary>
    public bool Refresh()
    {
        for (var i = _members.Count - 1; i >= 0; i--)
        {
            var member = _members[i];
            var renderer = member.Renderer;
            if (renderer.IsDestroyed || !renderer.IsActiveAndEnabled || !renderer.Transform.IsChildOf(Transform) || renderer.Mesh is null)
            {
                Release(i);
            }
            else if (member.PropertyVersion != renderer.PropertyVersion || !ReferenceEquals(member.Mesh, renderer.Mesh) || member.MeshVersion != renderer.Mesh.Version)
            {
                _dirty = true;
            }
        }

        if (!_dirty)
        {
            return false;
        }

        Rebuild();
        return true;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(GameObject.Scene).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(GameObject.Scene).Remove(this);

    protected internal override void OnDestroy()
    {
        for (var i = _members.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
    }

    private void Release(int index)
    {
        _members[index].Renderer.BatchGroup = null;
        _members.RemoveAt(index);
        if (_members.Count == 0)
        {
            Material = null;
        }

        _dirty = true;
    }

    private void Rebuild()
    {
        _dirty = false;
        RebuildCount++;
        _meshes.Clear();
        var toLocal = Transform.WorldToLocalMatrix;
        var start = 0;
        while (start < _members.Count)
        {
            var end = start;
            var vertexCount = 0;
            var indexCount = 0;
            while (end < _members.Count && vertexCount + _members[end].Renderer.Mesh!.VertexCount <= Mesh.MaxVertexCount)
            {
                vertexCount += _members[end].Renderer.Mesh!.VertexCount;
                indexCount += _members[end].Renderer.Mesh!.Triangles.Length;
                end++;
            }

            if (end == start)
            {
                // A single member over the limit cannot exist (meshes refuse it); guard anyway.
                end = start + 1;
            }

            _meshes.Add(Merge(start, end, vertexCount, indexCount, toLocal));
            start = end;
        }
    }

    private Mesh Merge(int start, int end, int vertexCount, int indexCount, Matrix4x4 toLocal)
    {
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var uv2 = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var triangles = new int[indexCount];
        var v = 0;
        var t = 0;
        for (var m = start; m < end; m++)
        {
            var renderer = _members[m].Renderer;
            _members[m] = new Member(renderer);
            BatchVertices.Append(renderer, renderer.Transform.LocalToWorldMatrix * toLocal, vertices, normals, uv, uv2, colors, triangles, ref v, ref t);
        }

        var merged = new Mesh($"{Name} batch")
        {
            Vertices = vertices,
            Normals = normals,
            Uv = uv,
            Uv2 = uv2,
            Colors = colors,
        };
        merged.Triangles = triangles;
        return merged;
    }

    private readonly record struct Member(MeshRenderer Renderer, int PropertyVersion, Mesh? Mesh, int MeshVersion)
    {
        public Member(MeshRenderer renderer)
            : this(renderer, renderer.PropertyVersion, renderer.Mesh, renderer.Mesh?.Version ?? 0)
        {
        }
    }
}
