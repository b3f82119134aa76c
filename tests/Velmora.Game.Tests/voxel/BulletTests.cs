/*
 * Fires a bullet at a static block of nine chunks and lets the scene run until the bullet has had
 * time to cross it. One test gives the bullet the tag the chunks carry, the other a foreign tag,
 * so the tag alone decides whether damage lands.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class BulletTests
{
    [Fact]
    public void A_bullet_destroys_the_chunk_it_flies_into_and_throws_it_onward()
    {
        using var scene = new VoxelScene();
        var block = TestVoxelBody.StaticBlock(3, 3, 1).Instantiate(new Vector3(0f, 1f, 0f)).GetComponent<DestructibleVoxelStaticMesh>()!;
        // Chunks are 0.1 wide, so cell (1, 1, 0) has its centre at (0.15, 1.15, 0.05) from the
        // block's origin.
        var middle = block.VoxelParts.Single(p => Vector3.Distance(p.WorldCenterPosition, new Vector3(0.15f, 1.15f, 0.05f)) < 1e-3f);

        // At 4 m/s the 1.95 m to the chunk take about 0.49 s, inside the 0.7 s run. Radius 0.04 is
        // less than half a chunk, so the neighbours are not touched.
        Bullet.Fire(new Vector3(0.15f, 1.15f, 2f), new Vector3(0f, 0f, -4f), VoxelBodyTemplate.PartsTagName, damageValue: 100f, radius: 0.04f);
        scene.Seconds(0.7f);

        // The push comes from the point of the chunk nearest the bullet, along the bullet's line.
        Assert.True(middle.IsDestructed);
        var velocity = middle.Rigidbody!.Velocity;
        Assert.True(MathF.Abs(velocity.Z) > 2f, $"thrown at {velocity}");
        Assert.True(MathF.Abs(velocity.X) < 0.1f, $"thrown sideways at {velocity}");
        Assert.All(block.VoxelParts.Where(p => p != middle), p => Assert.Equal(100f, p.HitPoint));
    }

    [Fact]
    public void A_bullet_ignores_chunks_without_its_tag()
    {
        using var scene = new VoxelScene();
        var block = TestVoxelBody.StaticBlock(3, 3, 1).Instantiate(new Vector3(0f, 1f, 0f)).GetComponent<DestructibleVoxelStaticMesh>()!;

        Bullet.Fire(new Vector3(0.15f, 1.15f, 2f), new Vector3(0f, 0f, -4f), "Enemy", damageValue: 100f, radius: 0.04f);
        // In 0.8 s the bullet covers 3.2 m, from z = 2 to beyond the block, so a miss cannot come
        // from stopping short.
        scene.Seconds(0.8f);

        Assert.All(block.VoxelParts, p => Assert.False(p.IsDestructed));
        Assert.All(block.VoxelParts, p => Assert.Equal(100f, p.HitPoint));
    }
}
