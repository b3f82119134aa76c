using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Merges the small voxel-shaded renderers that belong to no batch group (chunks broken loose) into
/// world-space buffers per material, so a burst of debris costs a few draw calls rather than one per
/// chunk. Chunks still flying are merged again every frame; a chunk whose pose, damage and mesh have
/// held for <see cref="RestFrames"/> frames (its transform's version has not moved: sleeping bodies
/// leave their transforms alone) has come to rest and moves into a resting buffer that is
/// only appended to, and rebuilt when a resting chunk moves again or stops drawing. Damage and
/// palette colour are baked into the vertices the way <see cref="RenderBatchGroup"/> does. A chunk
/// here is drawn by itself, so its mesh's <see cref="Mesh.Alone"/> is drawn where there is one.
/// </summary>
internal sealed class LooseChunkBatch
{
    /// <summary>Meshes larger than this are not chunks and draw on their own.</summary>
    public const int MaxMemberVertices = 1024;

    /// <summary>Frames a chunk must keep still before it counts as resting.</summary>
    public const int RestFrames = 10;

    private readonly Dictionary<Material, Builder> _builders = new(ReferenceEqualityComparer.Instance);
    private readonly List<Builder> _order = new();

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
            _order.Add(builder);
        }

        return builder.TryAdd(renderer);
    }

    /// <summary>Fills <paramref name="into"/> with this frame's buffers; call once all members are added.</summary>
    public void Build(List<(MeshBuffer Buffer, Material Material)> into)
    {
        into.Clear();
        foreach (var builder in _order)
        {
            builder.Build();
            if (builder.Resting.IndexCount > 0)
            {
                into.Add((builder.Resting, builder.Material));
            }

            if (builder.Moving.IndexCount > 0)
            {
                into.Add((builder.Moving, builder.Material));
            }
        }
    }

    private struct Member
    {
        public Mesh Mesh;
        public int TransformVersion;
        public int PropertyVersion;
        public int MeshVersion;
        public int StillFrames;
        public int SeenFrame;
        public bool Resting;
    }

    private sealed class Builder(Material material)
    {
        private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
        private readonly List<MeshRenderer> _moving = new();
        private readonly List<MeshRenderer> _resting = new();
        private readonly List<MeshRenderer> _gone = new();
        private int _frame = 1;
        private int _movingVertices;
        private int _restingVertices;
        private int _restingWritten;
        private bool _restingStale;

        public Material Material => material;
        public MeshBuffer Moving { get; } = new($"{material.Name} loose chunks");
        public MeshBuffer Resting { get; } = new($"{material.Name} resting chunks");

        public bool TryAdd(MeshRenderer renderer)
        {
            var mesh = renderer.Mesh!;
            var drawn = Drawn(renderer);
            var version = renderer.Transform.Version;
            ref var member = ref CollectionsMarshal.GetValueRefOrAddDefault(_members, renderer, out var known);
            member.SeenFrame = _frame;
            if (known && member.TransformVersion == version && member.PropertyVersion == renderer.PropertyVersion
                && ReferenceEquals(member.Mesh, mesh) && member.MeshVersion == mesh.Version)
            {
                member.StillFrames++;
            }
            else
            {
                member.TransformVersion = version;
                member.PropertyVersion = renderer.PropertyVersion;
                member.Mesh = mesh;
                member.MeshVersion = mesh.Version;
                member.StillFrames = 0;
                if (member.Resting)
                {
                    member.Resting = false;
                    _restingStale = true;
                }
            }

            if (member.Resting)
            {
                return true;
            }

            if (member.StillFrames >= RestFrames && _restingVertices + drawn.VertexCount <= Mesh.MaxVertexCount)
            {
                member.Resting = true;
                _resting.Add(renderer);
                _restingVertices += drawn.VertexCount;
                return true;
            }

            if (_movingVertices + drawn.VertexCount > Mesh.MaxVertexCount)
            {
                return false;
            }

            _moving.Add(renderer);
            _movingVertices += drawn.VertexCount;
            return true;
        }

        public void Build()
        {
            ForgetUnseen();
            if (_restingStale)
            {
                RebuildResting();
            }
            else if (_restingWritten < _resting.Count)
            {
                Append(Resting, _resting, _restingWritten, _restingVertices);
                _restingWritten = _resting.Count;
            }

            Moving.Reserve(_movingVertices, 0);
            Moving.Commit(0, 0);
            Append(Moving, _moving, 0, _movingVertices);
            _moving.Clear();
            _movingVertices = 0;
            _frame++;
        }

        private static Mesh Drawn(MeshRenderer renderer) => renderer.Mesh!.Alone ?? renderer.Mesh!;

        /// <summary>Renderers not added this frame stopped drawing (destroyed, hidden, joined a group): they leave.</summary>
        private void ForgetUnseen()
        {
            foreach (var (renderer, member) in _members)
            {
                if (member.SeenFrame != _frame)
                {
                    _gone.Add(renderer);
                    _restingStale |= member.Resting;
                }
            }

            foreach (var renderer in _gone)
            {
                _members.Remove(renderer);
            }

            _gone.Clear();
        }

        private void RebuildResting()
        {
            _restingStale = false;
            _restingVertices = 0;
            var kept = 0;
            for (var i = 0; i < _resting.Count; i++)
            {
                var renderer = _resting[i];
                if (_members.TryGetValue(renderer, out var member) && member.Resting)
                {
                    _resting[kept++] = renderer;
                    _restingVertices += Drawn(renderer).VertexCount;
                }
            }

            _resting.RemoveRange(kept, _resting.Count - kept);
            Resting.Reserve(_restingVertices, 0);
            Resting.Commit(0, 0);
            Append(Resting, _resting, 0, _restingVertices);
            _restingWritten = _resting.Count;
        }

        /// <summary>Writes members from <paramref name="first"/> on after what the buffer holds.</summary>
        private static void Append(MeshBuffer buffer, List<MeshRenderer> members, int first, int totalVertices)
        {
            var indices = buffer.IndexCount;
            for (var i = first; i < members.Count; i++)
            {
                indices += Drawn(members[i]).Triangles.Length;
            }

            buffer.Reserve(totalVertices, indices);
            var v = buffer.VertexCount;
            var t = buffer.IndexCount;
            for (var i = first; i < members.Count; i++)
            {
                var renderer = members[i];
                BatchVertices.Append(renderer, Drawn(renderer), renderer.Transform.LocalToWorldMatrix, buffer, ref v, ref t);
            }

            buffer.Commit(v, t);
        }
    }
}
