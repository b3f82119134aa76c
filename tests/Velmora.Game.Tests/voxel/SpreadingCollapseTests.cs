/*
 * Tests the delayed collapse of static chunks that have lost what held them. Build supplies one
 * body with two separate shapes, a test destroys chosen chunks, and the scene is then stepped past
 * the delay to see whether the remaining chunk goes by itself. Two triggers are covered: the loss
 * of the last neighbour, and the loss of the support below while a side neighbour remains.
 */
using System.Numerics;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class SpreadingCollapseTests
{
    /// <summary>
    /// A plus in the XZ plane around chunk 0 (no chunk below it, so no support list), and a column
    /// under a cap: chunk 5 sits on chunk 6, which sits on chunk 7.
    /// </summary>
    private static DestructibleVoxelParts[] Build(VoxelScene scene)
    {
        var body = TestVoxelBody.Static();
        // The order of the Voxel calls fixes the chunk numbers used by the tests: 0 is the centre
        // of the plus, 1 to 4 its arms, 5 the cap, 6 and 7 the column, 8 the cap's side neighbour.
        body.Voxel(2, 0, 2);
        body.Voxel(1, 0, 2);
        body.Voxel(3, 0, 2);
        body.Voxel(2, 0, 1);
        body.Voxel(2, 0, 3);
        body.Voxel(8, 2, 8);
        body.Voxel(8, 1, 8);
        body.Voxel(8, 0, 8);
        body.Voxel(9, 2, 8);
        var mesh = body.Link().Instantiate().GetComponent<DestructibleVoxelStaticMesh>()!;
        return mesh.VoxelParts.ToArray();
    }

    [Fact]
    public void A_chunk_collapses_one_delay_after_its_last_neighbour_goes()
    {
        using var scene = new VoxelScene();
        var parts = Build(scene);
        Assert.Equal(4, parts[0].NeighborPartsList.Count);

        for (var i = 1; i <= 3; i++)
        {
            parts[i].Destruct(null);
        }

        // One arm still stands, so even a wait far longer than the delay must leave the centre
        // whole.
        scene.Seconds(0.5f);
        Assert.False(parts[0].IsDestructed);

        parts[4].Destruct(null);
        // The delay must outlast four steps and end within seven, counted from the loss of the
        // fourth arm.
        scene.Steps(4);
        Assert.False(parts[0].IsDestructed);
        scene.Steps(3);
        Assert.True(parts[0].IsDestructed);
    }

    [Fact]
    public void A_chunk_falls_early_once_everything_under_it_is_gone()
    {
        using var scene = new VoxelScene();
        var parts = Build(scene);
        Assert.Equal([parts[6]], parts[5].NeighborBottomPartsList);

        parts[6].Destruct(null);
        scene.Seconds(0.12f);

        // Chunk 5 still has its side neighbour 8, but nothing holds it up.
        Assert.False(parts[8].IsDestructed);
        Assert.True(parts[5].IsDestructed);
    }

    [Fact]
    public void The_collapse_carries_the_force_of_the_hit_that_started_it()
    {
        using var scene = new VoxelScene();
        var parts = Build(scene);
        var started = new DamageData { Damage = 100f, Force = new Vector3(0f, 6f, 0f), ForceMode = ForceMode.VelocityChange };
        for (var i = 1; i <= 3; i++)
        {
            parts[i].Destruct(null);
        }

        parts[4].Destruct(started);
        DamageData? heard = null;
        // Subscribing after the last arm is gone still works because the centre breaks only after
        // the delay, not inside the Destruct call.
        parts[0].OnDestructed += (_, record) => heard = record;

        scene.Seconds(0.12f);
        scene.Steps(1);

        Assert.Same(started, heard);
        // The hit adds 6 upwards; the limit of 5 leaves room for what gravity takes away during
        // the steps.
        Assert.True(parts[0].Rigidbody!.Velocity.Y > 5f, $"moving at {parts[0].Rigidbody!.Velocity}");
    }

    [Fact]
    public void Once_the_delay_has_begun_later_losses_change_nothing_and_an_early_destruction_ends_it()
    {
        using var scene = new VoxelScene();
        var parts = Build(scene);
        parts[6].Destruct(null);

        // Chunk 5 is on its delay; losing its side neighbour too starts nothing new.
        parts[8].Destruct(null);
        var destructions = 0;
        parts[5].OnDestructed += (_, _) => destructions++;
        parts[5].Destruct(null);
        // Long enough for the pending delay to run out, so a second destruction would raise the
        // count to 2.
        scene.Seconds(0.3f);

        Assert.Equal(1, destructions);
    }

    [Fact]
    public void A_chunk_without_neighbours_never_destroys_itself()
    {
        using var scene = new VoxelScene();
        var body = TestVoxelBody.Static();
        body.Voxel(0, 0, 0);
        // Five cells apart, the two voxels share no face, so neither has a neighbour to lose when
        // the other is destroyed.
        body.Voxel(5, 0, 0);
        var parts = body.Link().Instantiate().GetComponent<DestructibleVoxelStaticMesh>()!.VoxelParts;

        parts[1].Destruct(null);
        scene.Seconds(1f);

        Assert.False(parts[0].IsDestructed);
    }
}
