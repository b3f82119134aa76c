using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class RenderBatchGroupTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Material Material = new(Shader.Voxel);
        public readonly Mesh Quad;
        public readonly RenderBatchGroup Group;
        public readonly List<MeshRenderer> Chunks = new();

        public Fixture(int chunks)
        {
            Quad = new Mesh("Quad") { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX } };
            Quad.Triangles = new[] { 0, 1, 2, 2, 3, 0 };
            var bone = new GameObject("Bone");
            bone.Transform.Position = new Vector3(10f, 0f, 0f);
            Group = bone.AddComponent<RenderBatchGroup>();
            for (var i = 0; i < chunks; i++)
            {
                var chunk = new GameObject($"Chunk{i}", bone.Transform);
                chunk.Transform.LocalPosition = new Vector3(0f, 0f, i);
                chunk.AddComponent<MeshFilter>().SharedMesh = Quad;
                var renderer = chunk.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = Material;
                Chunks.Add(renderer);
            }

            Group.AddChildren();
        }

        public void SetRate(MeshRenderer renderer, float rate)
        {
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            block.SetFloat(RenderBatchGroup.HitPointRateProperty, rate);
            renderer.SetPropertyBlock(block);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void MergesMembersIntoOneMeshInTheGroupsSpace()
    {
        using var f = new Fixture(3);
        Assert.True(f.Group.Refresh());

        var mesh = Assert.Single(f.Group.Meshes);
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(18, mesh.Triangles.Length);
        Assert.Equal(new Vector3(0f, 0f, 2f), mesh.Vertices[8]); // third chunk, local to the bone
        Assert.Equal(10, mesh.Triangles[12] + 2);                 // indices shifted by earlier chunks
        Assert.All(f.Chunks, c => Assert.Same(f.Group, c.BatchGroup));
    }

    [Fact]
    public void RebuildsOnlyWhenDamageChangesOrAChunkLeaves()
    {
        using var f = new Fixture(4);
        f.Group.Refresh();
        Assert.False(f.Group.Refresh());
        f.Chunks[0].Transform.Position += Vector3.One; // bones move chunks all the time; no rebuild for that
        Assert.Equal(1, f.Group.RebuildCount);

        f.SetRate(f.Chunks[1], 0f);
        Assert.True(f.Group.Refresh());
        Assert.Equal(0f, f.Group.Meshes[0].Colors[4].R);
        Assert.Equal(1f, f.Group.Meshes[0].Colors[0].R);

        f.Chunks[2].Transform.SetParent(null); // broke loose
        Assert.True(f.Group.Refresh());
        Assert.Null(f.Chunks[2].BatchGroup);
        Assert.Equal(3, f.Group.MemberCount);
        Assert.Equal(12, f.Group.Meshes[0].VertexCount);
        Assert.Equal(3, f.Group.RebuildCount);
    }

    public static TheoryData<string> WaysToLeave => new() { "disable", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void AMemberThatStopsDrawingLeavesTheBatch(string how)
    {
        using var f = new Fixture(2);
        f.Group.Refresh();
        var chunk = f.Chunks[0];
        switch (how)
        {
            case "disable": chunk.Enabled = false; break;
            case "deactivate": chunk.GameObject.SetActive(false); break;
            default: GameObject.DestroyImmediate(chunk.GameObject); break;
        }

        Assert.True(f.Group.Refresh());
        Assert.Equal(1, f.Group.MemberCount);
        Assert.Null(chunk.BatchGroup);
    }

    [Fact]
    public void VoxelUvFromTheBlockGoesIntoTheFirstUvChannel()
    {
        using var f = new Fixture(1);
        var block = new MaterialPropertyBlock();
        block.SetVector(RenderBatchGroup.VoxelUvProperty, new Vector4(0.25f, 0.75f, 0f, 0f));
        f.Chunks[0].SetPropertyBlock(block);
        f.Group.Refresh();
        Assert.All(f.Group.Meshes[0].Uv, uv => Assert.Equal(new Vector2(0.25f, 0.75f), uv));
    }

    [Fact]
    public void RefusesAnotherMaterialAndSplitsPastTheVertexLimit()
    {
        using var f = new Fixture(0);
        var big = new Mesh { Vertices = new Vector3[40000] };
        var parts = new List<MeshRenderer>();
        for (var i = 0; i < 2; i++)
        {
            var go = new GameObject($"Big{i}", f.Group.Transform);
            go.AddComponent<MeshFilter>().SharedMesh = big;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = f.Material;
            parts.Add(r);
        }

        var other = new GameObject("Other", f.Group.Transform);
        other.AddComponent<MeshFilter>().SharedMesh = f.Quad;
        var stranger = other.AddComponent<MeshRenderer>();
        stranger.SharedMaterial = new Material(Shader.Voxel);

        Assert.Equal(2, f.Group.AddChildren());
        Assert.Null(stranger.BatchGroup);
        f.Group.Refresh();
        Assert.Equal(2, f.Group.Meshes.Count);
    }
}

public class RenderBatchGroupBufferTests
{
    [Fact]
    public void ARebuildWritesTheSameBufferAgainAndTheMeshCopiesFollowIt()
    {
        using var host = new HeadlessHost();
        var material = new Material(Shader.Voxel);
        var box = PrimitiveMeshes.Box(Vector3.One);
        var bone = new GameObject("Bone");
        var chunks = new List<MeshRenderer>();
        for (var i = 0; i < 3; i++)
        {
            var chunk = new GameObject($"Chunk{i}", bone.Transform);
            chunk.AddComponent<MeshFilter>().SharedMesh = box;
            var renderer = chunk.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            chunks.Add(renderer);
        }

        var group = bone.AddComponent<RenderBatchGroup>();
        group.AddChildren();
        group.Refresh();
        var buffer = Assert.Single(group.Buffers);
        var before = group.Meshes[0];
        var version = buffer.Version;

        chunks[1].Enabled = false;
        group.Refresh();

        Assert.Same(buffer, Assert.Single(group.Buffers));
        Assert.True(buffer.Version > version);
        Assert.Equal((2 * box.VertexCount, 2 * box.Triangles.Length), (buffer.VertexCount, buffer.IndexCount));
        Assert.NotSame(before, group.Meshes[0]);
        Assert.Equal(2 * box.VertexCount, group.Meshes[0].VertexCount);
    }
}
