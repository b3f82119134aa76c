/*
 * Checks how a RenderBatchGroup merges the mesh renderers under one bone into shared meshes and
 * buffers. Each test builds a bone with child chunks on a HeadlessHost, calls AddChildren to
 * enlist them, then Refresh to build, and reads the counts, vertices and colours that come out.
 * Changes to members take effect at the next Refresh, whose result says whether it rebuilt. The
 * first class covers membership and content, the second the reuse of buffers, and the third the
 * removal of faces where blocks touch.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class RenderBatchGroupTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run in this order and before the constructor body, so the host exists
        /// before the first engine object is made.
        /// </summary>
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
            // The bone stands away from the origin so that merged vertices in world space would
            // differ from vertices in the bone's space.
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

            // Enlisting comes last because it looks at the children as they are now; each already
            // has its mesh and material. No Refresh happens here, so each test makes the first
            // build itself.
            Group.AddChildren();
        }

        public void SetRate(MeshRenderer renderer, float rate)
        {
            var block = new MaterialPropertyBlock();
            // The current block is read first, so that writing it back changes the rate alone and
            // keeps any other property set on the renderer.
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
        // Three quads of 4 vertices and 6 indices give 12 and 18. Chunk 2 therefore starts at
        // vertex 8 and index 12, where its own index 0 has become 8.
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
        // Nothing has changed since the first build, so Refresh reports false and leaves the count
        // at one.
        Assert.False(f.Group.Refresh());
        f.Chunks[0].Transform.Position += Vector3.One; // bones move chunks all the time; no rebuild for that
        Assert.Equal(1, f.Group.RebuildCount);

        f.SetRate(f.Chunks[1], 0f);
        Assert.True(f.Group.Refresh());
        // Four vertices per quad put chunk 1 at vertices 4 to 7. Its rate of 0 lands in their red
        // channel, while chunk 0, which never had a rate set, keeps the default of 1.
        Assert.Equal(0f, f.Group.Meshes[0].Colors[4].R);
        Assert.Equal(1f, f.Group.Meshes[0].Colors[0].R);

        f.Chunks[2].Transform.SetParent(null); // broke loose
        Assert.True(f.Group.Refresh());
        Assert.Null(f.Chunks[2].BatchGroup);
        Assert.Equal(3, f.Group.MemberCount);
        Assert.Equal(12, f.Group.Meshes[0].VertexCount);
        // The three builds are the first one, the one for the changed rate and the one for the
        // chunk that left.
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
        // Each way to leave goes through a different path: the component's own flag, the state of
        // its object, or destruction. The group has to notice all three at the next Refresh and
        // clear the renderer's link to it.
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
        // Only X and Y of the vector are used, and the whole quad gets the same pair, so every
        // vertex samples one point.
        block.SetVector(RenderBatchGroup.VoxelUvProperty, new Vector4(0.25f, 0.75f, 0f, 0f));
        f.Chunks[0].SetPropertyBlock(block);
        f.Group.Refresh();
        Assert.All(f.Group.Meshes[0].Uv, uv => Assert.Equal(new Vector2(0.25f, 0.75f), uv));
    }

    [Fact]
    public void RefusesAnotherMaterialAndSplitsPastTheVertexLimit()
    {
        using var f = new Fixture(0);
        // One mesh of 40000 vertices fits in a merged mesh but two, at 80000, do not, so the group
        // needs a second one. The vertices can all be zero because only their number matters.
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
        // The shader is the same but the Material is another instance, which is enough to be
        // refused. AddChildren counts only the renderers it took, hence 2 of the 3 children.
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
        // Buffer, mesh and version are noted before the change, to tell afterwards what was reused
        // and what was replaced.
        var buffer = Assert.Single(group.Buffers);
        var before = group.Meshes[0];
        var version = buffer.Version;

        chunks[1].Enabled = false;
        group.Refresh();

        Assert.Same(buffer, Assert.Single(group.Buffers));
        Assert.True(buffer.Version > version);
        // With one of three boxes disabled, the counts describe the two that remain, although the
        // buffer once held three.
        Assert.Equal((2 * box.VertexCount, 2 * box.Triangles.Length), (buffer.VertexCount, buffer.IndexCount));
        // The buffer object survives a rebuild but the Mesh does not, so a mesh reference taken
        // earlier must be fetched again from the group.
        Assert.NotSame(before, group.Meshes[0]);
        Assert.Equal(2 * box.VertexCount, group.Meshes[0].VertexCount);
    }
}

public class RenderBatchGroupSharedFaceTests
{
    /// <summary>
    /// Builds and refreshes a group of unit boxes at the given places in the bone, with yaw in
    /// degrees. A HeadlessHost must already be alive. The bone is moved and tilted so that touching
    /// faces have to be matched under an arbitrary pose, and hiding is switched on before the first
    /// build.
    /// </summary>
    private static (RenderBatchGroup Group, List<MeshRenderer> Members) Blocks(bool hideShared, params (Vector3 Position, float Yaw)[] blocks)
    {
        var material = new Material(Shader.Voxel);
        var box = PrimitiveMeshes.Box(Vector3.One);
        var bone = new GameObject("Bone");
        bone.Transform.Position = new Vector3(10f, 2f, -3f);
        bone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.2f);
        var members = new List<MeshRenderer>();
        foreach (var (position, yaw) in blocks)
        {
            var block = new GameObject("Block", bone.Transform);
            block.Transform.LocalPosition = position;
            block.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            block.AddComponent<MeshFilter>().SharedMesh = box;
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            members.Add(renderer);
        }

        var group = bone.AddComponent<RenderBatchGroup>();
        group.HidesSharedFaces = hideShared;
        group.AddChildren();
        group.Refresh();
        return (group, members);
    }

    /// <summary>
    /// A box has 6 faces and each contact removes two, one from either side. The square of four has
    /// 4 contacts, so 24 - 8 = 16 remain; a gap of 0.01 or a shared edge is no contact.
    /// </summary>
    public static TheoryData<string, bool, (Vector3 Position, float Yaw)[], int> Cases => new()
    {
        // name, hide shared faces, blocks (position in the bone, yaw), faces drawn
        { "two touching", true, [(Vector3.Zero, 0f), (Vector3.UnitX, 0f)], 10 },
        { "two touching, hiding off", false, [(Vector3.Zero, 0f), (Vector3.UnitX, 0f)], 12 },
        { "a row of three", true, [(Vector3.Zero, 0f), (Vector3.UnitX, 0f), (2f * Vector3.UnitX, 0f)], 14 },
        { "a square of four", true, [(Vector3.Zero, 0f), (Vector3.UnitX, 0f), (Vector3.UnitZ, 0f), (new Vector3(1f, 0f, 1f), 0f)], 16 },
        { "a turned neighbour still touches", true, [(Vector3.Zero, 0f), (Vector3.UnitY, 90f)], 10 },
        { "a gap between them", true, [(Vector3.Zero, 0f), (new Vector3(1.01f, 0f, 0f), 0f)], 12 },
        { "edges only", true, [(Vector3.Zero, 0f), (new Vector3(1f, 1f, 0f), 0f)], 12 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FacesWhereTwoMembersTouchAreLeftOut(string name, bool hideShared, (Vector3 Position, float Yaw)[] blocks, int faces)
    {
        using var host = new HeadlessHost();
        var (group, _) = Blocks(hideShared, blocks);

        var mesh = Assert.Single(group.Meshes);
        // Each face has 4 vertices and 6 indices, so 10 faces make 40 and 60. Hidden faces lose
        // their vertices too, which is why the remaining indices must be renumbered and are
        // range-checked below.
        Assert.True(4 * faces == mesh.VertexCount, $"{name}: {mesh.VertexCount} vertices");
        Assert.Equal(6 * faces, mesh.Triangles.Length);
        Assert.All(mesh.Triangles, index => Assert.InRange(index, 0, mesh.VertexCount - 1));
    }

    [Fact]
    public void NoFaceIsLeftOnTheSharedPlaneAndItComesBackWhenTheNeighbourLeaves()
    {
        using var host = new HeadlessHost();
        var (group, members) = Blocks(true, (Vector3.Zero, 0f), (Vector3.UnitX, 0f));
        var mesh = group.Meshes[0];
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            // The boxes meet at x = 0.5 in the bone's space. Triangles on the faces running along
            // x have centres a sixth off a box's middle, and the outer ends lie at -0.5 and 1.5,
            // so only a triangle on the shared plane can have its centre at 0.5.
            var centre = (mesh.Vertices[mesh.Triangles[t]] + mesh.Vertices[mesh.Triangles[t + 1]] + mesh.Vertices[mesh.Triangles[t + 2]]) / 3f;
            Assert.False(MathF.Abs(centre.X - 0.5f) < 1e-3f, $"a triangle on the shared plane at {centre}");
        }

        members[1].Enabled = false;
        Assert.True(group.Refresh());
        // The remaining box has all 6 faces again: 24 vertices and 36 indices.
        Assert.Equal(24, group.Meshes[0].VertexCount);
        Assert.Equal(36, group.Meshes[0].Triangles.Length);
    }
}
