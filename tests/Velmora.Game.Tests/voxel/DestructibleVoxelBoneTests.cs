/*
 * Checks how a bone keeps count of its chunks, when it becomes breakable, and what its loss does
 * to the bones below it. Bodies are either built by hand from bones and voxels, when a test needs
 * an exact layout, or taken from TestFigure, whose Hips, Limb and Hand form a chain. Tests destroy
 * or damage chunks and then read the state of the bone, its sub-tree and the body. Physics results
 * such as velocities are read only after the scene has been stepped, whereas destruction flags and
 * hit points change within the call itself.
 */
using System.Numerics;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class DestructibleVoxelBoneTests
{
    /// <summary>One bone with ten chunks that do not touch, so only the bone rules act.</summary>
    private static DestructibleVoxelSkinnedMesh TenChunkBone(DestructibleVoxelSkinnedMeshAttributes? settings, DestructibleVoxelBoneAttributes? boneSettings)
    {
        // Bones must exist before the voxels that name them by index: 0 is Hips, 1 is Limb. Link
        // and Instantiate follow, and Initialize comes last because it hands the settings to the
        // finished mesh.
        var body = TestVoxelBody.Skinned();
        body.Bone("Hips", -1, Vector3.Zero, chain: false);
        body.Bone("Limb", 0, Vector3.UnitX);
        body.Voxel(0, 0, 0, 0);
        for (var i = 0; i < 10; i++)
        {
            // Cells run 4, 6, ... 22, leaving one empty cell between neighbours and a wider gap to
            // the Hips chunk at 0.
            body.Voxel(2 * i + 4, 0, 0, 1);
        }

        var mesh = body.Link().Instantiate().GetComponent<DestructibleVoxelSkinnedMesh>()!;
        mesh.Initialize(settings, boneSettings, null);
        return mesh;
    }

    /// <summary>
    /// Five losses leave 5 of 10, exactly half, which is not yet breakable; six leave 4 of 10,
    /// which is. With single parts enabled the first loss is enough, but an untouched bone still
    /// holds.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(5, false, false)]
    [InlineData(6, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    public void A_bone_becomes_breakable_below_half_its_chunks_or_at_the_first_loss(int lost, bool singleParts, bool breakable)
    {
        using var scene = new VoxelScene();
        // Chain destruction is off so that a breakable limb is not swept away; otherwise the count
        // of standing chunks below could not equal 10 minus the losses.
        var mesh = TenChunkBone(
            new DestructibleVoxelSkinnedMeshAttributes { EnabledChainDestructibleChildBones = false },
            new DestructibleVoxelBoneAttributes { EnabledDestructBoneWithSingleParts = singleParts });
        var limb = mesh.VoxelBones[1];

        foreach (var parts in limb.VoxelParts.Take(lost))
        {
            parts.Destruct(null);
        }

        Assert.Equal(breakable, limb.CanDestructBone);
        Assert.Equal(10 - lost, limb.VoxelParts.Count(p => !p.IsDestructed));
    }

    [Fact]
    public void A_chunk_rides_on_its_bones_body_and_breaks_off_moving_as_the_bone_did()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure();
        var chunk = figure.PartsOf(TestFigure.Hips)[0];
        var bone = figure.Bones[TestFigure.Hips].GetComponent<Rigidbody>()!;

        // Carried sideways at 2 m/s, the way an animation moves the bones.
        for (var i = 0; i < 10; i++)
        {
            // A step lasts 0.02 s, so 0.04 m per step makes the 2 m/s expected at the end.
            figure.Root.Transform.Position += new Vector3(0.04f, 0f, 0f);
            scene.Steps(1);
        }

        // While it stands, the chunk's collider belongs to the bone's rigidbody; after the break
        // it must belong to the chunk's own, or the piece would stay tied to the bone.
        Assert.Same(bone, chunk.Collider!.AttachedRigidbody);
        chunk.Destruct(null);
        scene.Steps(1);

        Assert.Same(chunk.Rigidbody, chunk.Collider.AttachedRigidbody);
        // The chunk was destroyed without a damage record, so its sideways speed can only be
        // inherited from the bone's motion.
        Assert.Equal(2f, chunk.Rigidbody!.Velocity.X, 2);
    }

    [Fact]
    public void The_loss_that_makes_a_bone_breakable_throws_its_whole_sub_tree_with_that_hit()
    {
        using var scene = new VoxelScene();
        // The raised rate lets a second loss break the limb: the first leaves it at or above 0.8
        // standing, the next takes it below.
        var figure = new TestFigure(boneSettings: new DestructibleVoxelBoneAttributes { AutoBreakRateByExistsPartsRate = 0.8f });
        var limb = figure.PartsOf(TestFigure.Limb);
        var hit = new DamageData { Damage = 100f, Force = new Vector3(0f, 8f, 0f), ForceMode = ForceMode.VelocityChange };

        // A bare value carries no force, so the upward throw checked later must come from the
        // second hit.
        limb[0].ApplyDamage(100f);
        Assert.All(limb.Skip(1), p => Assert.False(p.IsDestructed));

        limb[5].ApplyDamage(hit);
        scene.Steps(1);

        Assert.All(limb.Concat(figure.PartsOf(TestFigure.Hand)), p => Assert.True(p.IsDestructed));
        Assert.All(figure.PartsOf(TestFigure.Hips), p => Assert.False(p.IsDestructed));
        // The hand was never hit itself, so this speed shows that the record is passed down the
        // sub-tree. One step of gravity takes about 0.2 from the 8 m/s, hence the bound of 7.
        Assert.True(figure.PartsOf(TestFigure.Hand)[0].Rigidbody!.Velocity.Y > 7f);
        Assert.True(figure.Bones[TestFigure.Limb].IsDestructed);
        Assert.False(figure.Mesh.IsDead);
    }

    [Fact]
    public void A_bone_without_chunks_is_breakable_and_empty_from_the_start_and_never_reports()
    {
        using var scene = new VoxelScene();
        var body = TestVoxelBody.Skinned();
        body.Bone("Hips", -1, Vector3.Zero);
        body.Bone("Empty", 0, Vector3.UnitX);
        body.Voxel(0, 0, 0, 0);
        var mesh = body.Link().Instantiate().GetComponent<DestructibleVoxelSkinnedMesh>()!;
        mesh.Initialize(null, null, null);
        var empty = mesh.VoxelBones[1];
        var reports = 0;
        empty.OnDestructed += _ => reports++;

        // Reports a foreign chunk, one of Hips, to the empty bone. Having no chunks left is
        // already true here, so only a real loss of its own may raise the event.
        empty.OnDestructedParts(mesh.VoxelParts[0]);

        Assert.True(empty.CanDestructBone);
        Assert.True(empty.IsEmptyParts);
        Assert.Equal(0, reports);
    }

    [Fact]
    public void A_bone_reports_its_destruction_once_with_its_last_chunk()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure();
        var hand = figure.Bones[TestFigure.Hand];
        var reports = new List<DestructibleVoxelBone>();
        figure.Mesh.OnDestructedBone += reports.Add;

        hand.VoxelParts[0].Destruct(null);
        Assert.Empty(reports);
        hand.VoxelParts[1].Destruct(null);
        // Repeats the notification for a chunk already counted; the list must still hold the hand
        // just once.
        hand.OnDestructedParts(hand.VoxelParts[1]);

        Assert.Equal([hand], reports);
        Assert.True(hand.IsDestructed);
    }

    [Fact]
    public void Destroying_a_sub_tree_takes_every_descendant_chunk_but_only_its_own_proxy_block()
    {
        using var scene = new VoxelScene();

        // With the body's own bone breaking off, the emptied hand would break (and drop its block) by itself.
        var figure = new TestFigure(settings: new DestructibleVoxelSkinnedMeshAttributes { EnabledChainDestructibleChildBones = false });
        var proxy = figure.Mesh.HeadProxyBlock!;
        Assert.True(proxy.Rigidbody!.IsKinematic);

        // Takes the hand's chunks through the parent. The block belongs to the hand, so it must
        // stay kinematic and a trigger although that bone is now empty.
        figure.Bones[TestFigure.Limb].DestructAllParts(null);

        Assert.All(figure.PartsOf(TestFigure.Hand), p => Assert.True(p.IsDestructed));
        Assert.True(proxy.Rigidbody!.IsKinematic);
        Assert.True(proxy.Collider!.IsTrigger);

        // No chunk is left standing on the hand, yet the direct call must still release its block
        // into physics.
        figure.Bones[TestFigure.Hand].DestructAllParts(null);
        Assert.False(proxy.Rigidbody!.IsKinematic);
        Assert.False(proxy.Collider!.IsTrigger);
        Assert.True(proxy.Rigidbody!.UseGravity);
    }

    [Fact]
    public void Picking_a_standing_chunk_trusts_the_list_over_the_counter()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure();
        var hand = figure.Bones[TestFigure.Hand];
        Assert.Same(hand.VoxelParts[0], hand.PickAliveParts());

        // Chunks knocked off without their body hearing of it: the counter still says two stand.
        var loose = TestVoxelBody.Skinned();
        loose.Bone("Solo", -1, Vector3.Zero);
        loose.Voxel(0, 0, 0, 0);
        loose.Voxel(3, 0, 0, 0);
        var solo = loose.Link().Instantiate().GetComponentInChildren<DestructibleVoxelBone>()!;
        // The bone is tied to the figure's mesh instead of its own, so losses among its chunks are
        // not reported back and its counter goes stale.
        solo.Initialize(figure.Mesh, new DestructibleVoxelSkinnedMeshAttributes(), new DestructibleVoxelBoneAttributes());
        solo.VoxelParts.ForEach(p => p.Destruct(null));

        // IsEmptyParts reads the counter and is wrong here, while PickAliveParts looks at the
        // chunks themselves and returns null when none stands. Callers must therefore handle null
        // even if the bone claims to have chunks.
        Assert.False(solo.IsEmptyParts);
        Assert.Null(solo.PickAliveParts());
    }

    [Fact]
    public void Damage_through_a_bone_reaches_every_chunk_of_its_sub_tree()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure();

        // Each chunk takes the full 30, not a share of it, so 100 becomes 70 in both the limb and
        // the hand.
        figure.Bones[TestFigure.Limb].ApplyDamage(30f);

        Assert.All(figure.PartsOf(TestFigure.Limb).Concat(figure.PartsOf(TestFigure.Hand)), p => Assert.Equal(70f, p.HitPoint));
        Assert.All(figure.PartsOf(TestFigure.Hips), p => Assert.Equal(100f, p.HitPoint));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    public void The_parent_joint_is_searched_up_to_a_number_of_bones(int iterate, bool found)
    {
        // Builds a chain B0 to B5 with the chunk on B5 and the only TestJoint on B1. Counting B5
        // itself, B1 is the fifth bone, so a limit of 5 finds it, 4 ends at B2 and 0 looks at
        // nothing.
        using var scene = new VoxelScene();
        var body = TestVoxelBody.Skinned();
        body.Bone("B0", -1, Vector3.Zero);
        for (var i = 1; i < 6; i++)
        {
            body.Bone("B" + i, i - 1, Vector3.UnitX);
        }

        var chunk = body.Voxel(0, 0, 0, 5);
        var root = body.Link().Instantiate();
        root.Transform.FindDeep("B1")!.GameObject.AddComponent<TestJoint>();
        var mesh = root.GetComponent<DestructibleVoxelSkinnedMesh>()!;
        mesh.Initialize(null, null, null);

        var joint = mesh.VoxelParts[chunk].FindParentJoint(iterate);

        // The type test is false for null as well, so a search that finds nothing matches the
        // false cases.
        Assert.Equal(found, joint is TestJoint);
    }

    private sealed class TestJoint : Component, IJoint
    {
        /// <summary>
        /// The search only has to find a component that implements IJoint, so breaking it needs no
        /// effect.
        /// </summary>
        public void Break(bool withChildren)
        {
        }
    }
}
