using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Draws the batch groups of one body (a fighter's bones) as one mesh: each group's merged geometry
/// stays in the group's own space, tagged with the group's slot in the green vertex colour, and the
/// renderer moves every vertex by its slot's pose (<see cref="SlotPoses"/>). A body whose bones all
/// move costs one draw call instead of one per bone, and moving costs no upload: the set merges
/// again only when one of its groups rebuilt. At most <see cref="MaxSlots"/> groups, sharing one
/// material; a group left out (another material) draws on its own.
/// </summary>
public sealed class RenderBatchSet : Component
{
    public const int MaxSlots = 32;

    private readonly List<RenderBatchGroup> _groups = new();
    private readonly List<MeshBuffer> _buffers = new();
    private readonly List<int> _versions = new();
    private bool _dirty;

    public Material? Material { get; private set; }

    public IReadOnlyList<RenderBatchGroup> Groups => _groups;

    /// <summary>The merged geometry (several buffers when the vertices pass the 16-bit limit).</summary>
    public IReadOnlyList<MeshBuffer> Buffers => _buffers;

    /// <summary>How often the set merged its groups again.</summary>
    public int MergeCount { get; private set; }

    /// <summary>Takes a group in; false when the set is full or the group is in another set.</summary>
    public bool Add(RenderBatchGroup group)
    {
        if (group.Set is not null || _groups.Count == MaxSlots)
        {
            return false;
        }

        group.Set = this;
        _groups.Add(group);
        _versions.Add(-1);
        _dirty = true;
        return true;
    }

    /// <summary>True when <paramref name="group"/> is drawn by this set this frame (same material as the set).</summary>
    public bool Draws(RenderBatchGroup group) => Material is not null && ReferenceEquals(group.Material, Material);

    /// <summary>Refreshes every group and merges again if any of them rebuilt; returns how many rebuilt.</summary>
    public int Refresh()
    {
        var rebuilt = 0;
        for (var i = _groups.Count - 1; i >= 0; i--)
        {
            if (_groups[i].IsDestroyed)
            {
                _groups.RemoveAt(i);
                _versions.RemoveAt(i);
                _dirty = true;
            }
        }

        Material = null;
        for (var i = 0; i < _groups.Count; i++)
        {
            var group = _groups[i];
            if (group.Refresh())
            {
                rebuilt++;
            }

            Material ??= group.Material;
            var version = BuffersVersion(group);
            if (version != _versions[i])
            {
                _versions[i] = version;
                _dirty = true;
            }
        }

        if (_dirty)
        {
            Merge();
        }

        return rebuilt;
    }

    /// <summary>Each slot's pose this frame: its group's space to world space.</summary>
    public void SlotPoses(Span<Matrix4x4> poses)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            poses[i] = _groups[i].Transform.LocalToWorldMatrix;
        }
    }

    protected internal override void OnEnable()
    {
        foreach (var group in _groups)
        {
            group.Set = this;
        }

        RenderRegistry.Of(GameObject.Scene).Add(this);
    }

    protected internal override void OnDisable()
    {
        // Groups draw on their own while their set does not.
        foreach (var group in _groups)
        {
            group.Set = null;
        }

        RenderRegistry.Of(GameObject.Scene).Remove(this);
    }

    protected internal override void OnDestroy()
    {
        foreach (var buffer in _buffers)
        {
            buffer.Dispose();
        }

        _buffers.Clear();
    }

    /// <summary>A group's buffers change version on every rebuild; their sum tells the set when to merge.</summary>
    private static int BuffersVersion(RenderBatchGroup group)
    {
        var version = group.Buffers.Count;
        for (var b = 0; b < group.Buffers.Count; b++)
        {
            version = (version * 31) + group.Buffers[b].Version;
        }

        return version;
    }

    private void Merge()
    {
        _dirty = false;
        MergeCount++;
        var segment = 0;
        var vertices = 0;
        var indices = 0;
        for (var g = 0; g < _groups.Count; g++)
        {
            if (!Draws(_groups[g]))
            {
                continue;
            }

            var buffers = _groups[g].Buffers;
            for (var b = 0; b < buffers.Count; b++)
            {
                var source = buffers[b];
                if (vertices > 0 && vertices + source.VertexCount > Mesh.MaxVertexCount)
                {
                    _buffers[segment++].Commit(vertices, indices);
                    vertices = indices = 0;
                }

                if (segment == _buffers.Count)
                {
                    _buffers.Add(new MeshBuffer($"{Name} set"));
                }

                Append(_buffers[segment], source, g, ref vertices, ref indices);
            }
        }

        if (vertices > 0)
        {
            _buffers[segment++].Commit(vertices, indices);
        }

        for (var i = _buffers.Count - 1; i >= segment; i--)
        {
            _buffers[i].Dispose();
            _buffers.RemoveAt(i);
        }
    }

    private static void Append(MeshBuffer into, MeshBuffer source, int slot, ref int vertices, ref int indices)
    {
        var count = source.VertexCount;
        into.Reserve(vertices + count, indices + source.IndexCount);
        source.Vertices[..count].CopyTo(into.Vertices[vertices..]);
        source.Normals[..count].CopyTo(into.Normals[vertices..]);
        source.Uv[..count].CopyTo(into.Uv[vertices..]);
        source.Uv2[..count].CopyTo(into.Uv2[vertices..]);
        var colors = into.Colors.Slice(vertices, count);
        var sourceColors = source.Colors;
        var tag = slot / 255f;
        for (var i = 0; i < count; i++)
        {
            colors[i] = sourceColors[i] with { G = tag };
        }

        var triangles = into.Triangles.Slice(indices, source.IndexCount);
        source.Triangles[..source.IndexCount].CopyTo(triangles);
        for (var i = 0; i < triangles.Length; i++)
        {
            triangles[i] += vertices;
        }

        vertices += count;
        indices += source.IndexCount;
    }
}
