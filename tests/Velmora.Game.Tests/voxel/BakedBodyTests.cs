/*
 * Checks voxel bodies created by name from baked files, together with two of their helpers: the
 * head block that turns toward the camera and the pooled particle. Bodies are compared with the
 * data read straight from their file, or against fixed expectations for the props. Behaviour over
 * time is tested on a small test figure by stepping the scene.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class BakedBodyTests
{
    [Fact]
    public void A_baked_fighter_loads_by_name_and_stands_as_kinematic_triggers_batched_per_bone()
    {
        using var scene = new VoxelScene();
        var data = VoxelBodyFile.FromBytes(File.ReadAllBytes(DestructibleVoxelMeshResources.PathOf("Player")));

        var mesh = (DestructibleVoxelSkinnedMesh)DestructibleVoxelMesh.InstantiateMesh("Player")!;
        mesh.GameObject.AddComponent<Enemy>();

        Assert.Equal(data.Chunks.Count, mesh.VoxelParts.Count);
        Assert.Equal(data.VoxelCount, mesh.DefaultVoxelsCount);
        // Both sides are sorted because only the set of names matters, with one bone for each
        // HumanBodyBones name.
        Assert.Equal(Enum.GetNames<HumanBodyBones>().Order(), mesh.VoxelBones.Select(b => b.Name).Order());
        Assert.Equal("Hips", mesh.RootBone!.Name);
        Assert.Equal(["Head"], mesh.DestructibleVoxelSkinnedMeshAttributes.FatalBones!.Select(b => b.Name));
        Assert.NotNull(mesh.HeadProxyBlock);
        Assert.Equal(5, mesh.SplitterLists.Count);
        Assert.All(mesh.VoxelParts, p =>
        {
            Assert.Equal(VoxelBodyTemplate.PartsTagName, p.GameObject.Tag);
            Assert.True(p.Rigidbody!.IsKinematic);
            Assert.True(p.Collider!.IsTrigger);
            Assert.Same(p.ParentVoxelBone!.Transform, p.Transform.Parent);
            // Parts of one bone share that bone's batch group, so they are drawn together as the
            // bone moves.
            Assert.Same(p.ParentVoxelBone!.GetComponent<RenderBatchGroup>(), p.MeshRenderer!.BatchGroup);
        });

        // Chunks sit where the baker put them, relative to the body.
        var first = data.Chunks[0];
        // Chunk 0 is the first chunk of its bone and so becomes that bone's part 0. This relies on
        // parts being added in chunk order.
        var placed = mesh.VoxelBones.Single(b => b.Name == data.Bones[first.Bone].Name).VoxelParts[0];
        Assert.True(Vector3.Distance(first.Center, placed.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Every_baked_prop_stands_alive_at_creation()
    {
        using var scene = new VoxelScene();
        foreach (var name in new[] { "Crate", "Barrel", "Pillar", "LowWall" })
        {
            var mesh = DestructibleVoxelMesh.InstantiateMesh(name);
            Assert.IsType<DestructibleVoxelStaticMesh>(mesh);
            // A rate of 1 means no part counts as lost before anything has hit the prop.
            Assert.Equal(1f, mesh!.VoxelPartsRate);
            Assert.True(mesh.VoxelParts.Count > 100);
        }
    }

    [Fact]
    public void An_unknown_body_is_reported_and_gives_nothing()
    {
        using var scene = new VoxelScene();
        Assert.Null(DestructibleVoxelMesh.InstantiateMesh("NoSuchBody"));
    }

    [Fact]
    public void The_head_block_keeps_a_tenth_of_the_turn_toward_the_camera()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure();
        var block = figure.Mesh.HeadProxyBlock!;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The offset is purely along +x at the block's own height, so the whole turn is about the
        // vertical axis.
        camera.Transform.Position = block.Transform.Position + new Vector3(10f, 0f, 0f);

        scene.Steps(3);

        // The block faces +z at rest; the camera is 90 degrees round to +x.
        var forward = block.Transform.Forward;
        var turned = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        // A tenth of 90 degrees is 9, with half a degree allowed either way.
        Assert.InRange(turned, 8.5f, 9.5f);

        // With tracking off and the rotations reset by hand, one more step must leave the angle at
        // 0; a block still tracking would turn toward the camera again.
        block.EnabledLookAtCamera = false;
        figure.Bones[TestFigure.Hand].Transform.LocalRotation = Quaternion.Identity;
        block.Transform.LocalRotation = Quaternion.Identity;
        scene.Steps(1);
        Assert.Equal(0f, MathF.Atan2(block.Transform.Forward.X, block.Transform.Forward.Z), 4);
    }

    [Fact]
    public void A_particle_plays_where_it_is_sent_and_keeps_its_radius_for_a_negative_one()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure();
        var particle = figure.Mesh.ParticlesPool!.PoolObjects[0];

        particle.SetScale(2f);
        particle.Emit(new DestructibleVoxelParticleParams(new Vector3(1f, 2f, 3f)), 0.7f);
        // A negative radius means "leave it as it is": the particle moves to the new place but
        // keeps the 0.7 from the call before.
        particle.Emit(new DestructibleVoxelParticleParams(new Vector3(4f, 5f, 6f)), -1f);

        Assert.True(particle.IsPlaying);
        Assert.Equal(new Vector3(4f, 5f, 6f), particle.Transform.Position);
        Assert.Equal(0.7f, particle.ParticleSystem!.ShapeRadius);
        // The scale was set before both calls, so this also shows that emitting does not reset it.
        Assert.Equal(new Vector3(2f), particle.Transform.LossyScale);
        // Two seconds outlast the effect, which has to stop by itself.
        scene.Seconds(2f);
        Assert.False(particle.IsPlaying);
    }
}
