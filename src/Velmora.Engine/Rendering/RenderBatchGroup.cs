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
/// <para>
/// With <see cref="HidesSharedFaces"/>, faces where two members touch back to back are left out of the
/// merged mesh; when one of the two leaves, the rebuild brings the other's face back.
/// </para>
/// </summary>
public sealed class RenderBatchGroup : Component
{
    public const string HitPointRateProperty = "_HitPointRate";
    public const string VoxelUvProperty = "_VoxelUV";

    private readonly List<Member> _members = new();
    private readonly List<MeshBuffer> _buffers = new();
    private readonly List<(int Vertices, int Indices)> _sizes = new();
    private bool _hidesSharedFaces;
    private List<Mesh>? _meshes;
    private bool _dirty;

    /// <summary>The material every member shares; set by the first member.</summary>
    public Material? Material { get; private set; }

    /// <summary>
    /// The merged geometry in this object's space (several buffers when the vertices pass the 16-bit
    /// limit). Rebuilds write the same buffers again, so a batch that shrinks or changes colour
    /// allocates nothing; the renderer draws these.
    /// </summary>
    public IReadOnlyList<MeshBuffer> Buffers => _buffers;

    /// <summary>The merged geometry as meshes of their exact size: copies of <see cref="Buffers"/>, made when first read after a rebuild.</summary>
    public IReadOnlyList<Mesh> Meshes => _meshes ??= _buffers.Select(b => b.ToMesh($"{Name} batch")).ToList();

    public int MemberCount => _members.Count;

    /// <summary>The set that draws this group with the other bones of its body, or null when it draws on its own.</summary>
    public RenderBatchSet? Set { get; internal set; }

    /// <summary>
    /// The members are blocks of one solid on one grid (voxel chunks): a face of one that lies back to
    /// back with a face of another is inside the solid, never seen, and left out of the merged mesh.
    /// Off for members that may be thin sheets, whose two sides can meet that way and both be seen.
    /// </summary>
    public bool HidesSharedFaces
    {
        get => _hidesSharedFaces;
        set
        {
            _dirty |= value != _hidesSharedFaces;
            _hidesSharedFaces = value;
        }
    }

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
            var mesh = renderer.IsActiveAndEnabled && renderer.Transform.IsChildOf(Transform) ? renderer.Mesh : null;
            if (mesh is null)
            {
                Release(i);
            }
            else if (member.PropertyVersion != renderer.PropertyVersion || !ReferenceEquals(member.Mesh, mesh) || member.MeshVersion != mesh.Version)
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

        foreach (var buffer in _buffers)
        {
            buffer.Dispose();
        }

        _buffers.Clear();
        _meshes = null;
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
        _meshes = null;
        var toLocal = Transform.WorldToLocalMatrix;
        // One finder for the whole scene: its tables are large, and groups rebuild one at a time.
        var shared = _hidesSharedFaces ? GameObject.Scene.Service<SharedFaces>() : null;
        MeasureMembers(toLocal, shared);
        var segments = 0;
        var start = 0;
        while (start < _members.Count)
        {
            var end = start;
            var vertexCount = 0;
            var indexCount = 0;
            while (end < _members.Count && vertexCount + _sizes[end].Vertices <= Mesh.MaxVertexCount)
            {
                vertexCount += _sizes[end].Vertices;
                indexCount += _sizes[end].Indices;
                end++;
            }

            if (end == start)
            {
                // A single member over the limit cannot exist (meshes refuse it); guard anyway.
                end = start + 1;
            }

            if (segments == _buffers.Count)
            {
                _buffers.Add(new MeshBuffer($"{Name} batch"));
            }

            Merge(_buffers[segments++], start, end, vertexCount, indexCount, toLocal, shared);
            start = end;
        }

        for (var i = _buffers.Count - 1; i >= segments; i--)
        {
            _buffers[i].Dispose();
            _buffers.RemoveAt(i);
        }
    }

    /// <summary>What each member adds to the merged mesh: all of its mesh, or without the faces it shares.</summary>
    private void MeasureMembers(Matrix4x4 toLocal, SharedFaces? shared)
    {
        _sizes.Clear();
        if (shared is null)
        {
            foreach (var member in _members)
            {
                _sizes.Add((member.Renderer.Mesh!.VertexCount, member.Renderer.Mesh!.Triangles.Length));
            }

            return;
        }

        shared.Clear();
        foreach (var member in _members)
        {
            var mesh = member.Renderer.Mesh!;
            shared.Add(mesh, member.Renderer.Transform.LocalToWorldMatrix * toLocal);
        }

        for (var m = 0; m < _members.Count; m++)
        {
            _sizes.Add(BatchVertices.CountVisible(_members[m].Renderer.Mesh!, shared.Hidden(m), shared.Scratch));
        }
    }

    private void Merge(MeshBuffer buffer, int start, int end, int vertexCount, int indexCount, Matrix4x4 toLocal, SharedFaces? shared)
    {
        buffer.Reserve(vertexCount, indexCount);
        var v = 0;
        var t = 0;
        for (var m = start; m < end; m++)
        {
            var renderer = _members[m].Renderer;
            _members[m] = new Member(renderer);
            var pose = renderer.Transform.LocalToWorldMatrix * toLocal;
            if (shared is null)
            {
                BatchVertices.Append(renderer, pose, buffer, ref v, ref t);
            }
            else
            {
                BatchVertices.AppendVisible(renderer, pose, shared.Hidden(m), shared.Scratch, buffer, ref v, ref t);
            }
        }

        buffer.Commit(v, t);
    }

    private readonly record struct Member(MeshRenderer Renderer, int PropertyVersion, Mesh? Mesh, int MeshVersion)
    {
        public Member(MeshRenderer renderer)
            : this(renderer, renderer.PropertyVersion, renderer.Mesh, renderer.Mesh?.Version ?? 0)
        {
        }
    }
}
