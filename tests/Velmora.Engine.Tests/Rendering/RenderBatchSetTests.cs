/*
 * Checks how a RenderBatchSet merges several RenderBatchGroups, one per bone, into shared buffers.
 * Each group keeps its vertices in its own space and holds a slot, which is written into the
 * vertex colours; SlotPoses supplies the matching matrices. Moving a bone therefore changes only a
 * pose, while a change of members needs a new merge at the set's next Refresh. The tests also
 * cover groups the set cannot draw, and what happens to its groups while it is disabled.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class RenderBatchSetTests
{
    /// <summary>
    /// A chain of bones under one root, each with a row of boxes and a group added to the set.
    /// Chunks are listed bone by bone, so chunk c of bone b is at b * chunksPerBone + c.
    /// </summary>
    private sealed class Body : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Material Material = new(Shader.Voxel);
        public readonly Mesh Box = PrimitiveMeshes.Box(Vector3.One);
        public readonly RenderBatchSet Set;
        public readonly List<RenderBatchGroup> Bones = new();
        public readonly List<MeshRenderer> Chunks = new();

        public Body(int bones, int chunksPerBone)
        {
            var root = new GameObject("Body");
            Set = root.AddComponent<RenderBatchSet>();
            var parent = root.Transform;
            for (var b = 0; b < bones; b++)
            {
                var bone = new GameObject($"Bone{b}", parent);
                bone.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                for (var c = 0; c < chunksPerBone; c++)
                {
                    var chunk = new GameObject($"Chunk{b}.{c}", bone.Transform);
                    chunk.Transform.LocalPosition = new Vector3(c, 0f, 0f);
                    chunk.AddComponent<MeshFilter>().SharedMesh = Box;
                    var renderer = chunk.AddComponent<MeshRenderer>();
                    renderer.SharedMaterial = Material;
                    Chunks.Add(renderer);
                }

                var group = bone.AddComponent<RenderBatchGroup>();
                group.AddChildren();
                Bones.Add(group);
                Assert.True(Set.Add(group));
                // The next bone hangs from this one, so the offsets of 2 add up: bone 2 sits at a
                // height of 6.
                parent = bone.Transform;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void MergesItsGroupsInTheirOwnSpaceWithEachVertexTaggedByItsSlot()
    {
        using var body = new Body(bones: 3, chunksPerBone: 2);
        // Refresh returns how many groups were rebuilt, here all three on the first call, whereas
        // MergeCount counts merges of the set.
        Assert.Equal(3, body.Set.Refresh());

        var buffer = Assert.Single(body.Set.Buffers);
        var perBone = 2 * body.Box.VertexCount;
        Assert.Equal(3 * perBone, buffer.VertexCount);
        Assert.Equal(3 * 2 * body.Box.Triangles.Length, buffer.IndexCount);
        for (var slot = 0; slot < 3; slot++)
        {
            // Groups lie one after another in slot order, each perBone vertices long. The slot is
            // stored in green as a fraction of 255, so slot 2 is 2/255 and scaling and rounding
            // gives back 2.
            var tags = buffer.Colors.Slice(slot * perBone, perBone).ToArray();
            Assert.All(tags, c => Assert.Equal(slot, (int)MathF.Round(c.G * 255f)));
            Assert.All(tags, c => Assert.Equal(1f, c.R)); // the damage value stays where it was
        }

        // Positions stay in the bone's space: every bone's first chunk sits at its origin.
        Assert.Equal(body.Box.Vertices[0], buffer.Vertices[2 * perBone]);
        // Only the first IndexCount entries are read, and they must point into the shared buffer
        // as a whole.
        Assert.All(buffer.Triangles[..buffer.IndexCount].ToArray(), i => Assert.InRange(i, 0, buffer.VertexCount - 1));

        Span<Matrix4x4> poses = stackalloc Matrix4x4[3];
        body.Set.SlotPoses(poses);
        // The pose carries the whole chain of parents, which the vertices leave out.
        Assert.Equal(new Vector3(0f, 6f, 0f), poses[2].Translation);
    }

    [Fact]
    public void MergesAgainOnlyWhenAGroupRebuilt()
    {
        using var body = new Body(bones: 2, chunksPerBone: 2);
        body.Set.Refresh();
        body.Bones[1].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        // Turning a bone rebuilds no group, so the result is 0 and the first merge still stands.
        Assert.Equal(0, body.Set.Refresh());
        Assert.Equal(1, body.Set.MergeCount);

        // Chunk 3 is the second box of bone 1. Its group alone rebuilds, which makes one further
        // merge, now of three boxes.
        body.Chunks[3].Enabled = false;
        Assert.Equal(1, body.Set.Refresh());
        Assert.Equal(2, body.Set.MergeCount);
        Assert.Equal(3 * body.Box.VertexCount, body.Set.Buffers[0].VertexCount);
    }

    [Fact]
    public void AGroupOfAnotherMaterialOrBeyondTheSlotsDrawsOnItsOwn()
    {
        using var body = new Body(bones: 1, chunksPerBone: 1);
        var other = new GameObject("Other").AddComponent<RenderBatchGroup>();
        var chunk = new GameObject("Chunk", other.Transform);
        chunk.AddComponent<MeshFilter>().SharedMesh = body.Box;
        chunk.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Voxel);
        other.AddChildren();
        // Being added and being drawn are separate: the group gets a slot despite its other
        // material, and only after Refresh does Draws tell that it is left out of the buffers.
        Assert.True(body.Set.Add(other));
        body.Set.Refresh();
        Assert.False(body.Set.Draws(other));
        Assert.True(body.Set.Draws(body.Bones[0]));
        Assert.Equal(body.Box.VertexCount, body.Set.Buffers[0].VertexCount);

        var full = new GameObject("Full").AddComponent<RenderBatchSet>();
        for (var i = 0; i < RenderBatchSet.MaxSlots; i++)
        {
            // Groups without any members still take up a slot each.
            Assert.True(full.Add(new GameObject($"G{i}").AddComponent<RenderBatchGroup>()));
        }

        var extra = new GameObject("Extra").AddComponent<RenderBatchGroup>();
        Assert.False(full.Add(extra));
        Assert.Null(extra.Set);
        Assert.False(full.Add(body.Bones[0])); // already in a set
    }

    [Fact]
    public void WhileTheSetIsDisabledItsGroupsDrawOnTheirOwn()
    {
        using var body = new Body(bones: 2, chunksPerBone: 1);
        body.Set.Enabled = false;
        // Disabling clears each group's link to the set, but the set remembers its groups, since
        // enabling it again restores the links without another Add.
        Assert.All(body.Bones, g => Assert.Null(g.Set));
        Assert.DoesNotContain(body.Set, RenderRegistry.Of(body.Host.Scene).BatchSets);

        body.Set.Enabled = true;
        Assert.All(body.Bones, g => Assert.Same(body.Set, g.Set));
        Assert.Contains(body.Set, RenderRegistry.Of(body.Host.Scene).BatchSets);
    }
}
