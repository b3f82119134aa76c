/*
 * Checks GameObjectPool, which makes a fixed number of copies of a template under a root object
 * and hands them out in rotation. The tests cover the order of picks, the parenting of the copies,
 * the empty pool and the two ways of destroying it.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Services;

public class GameObjectPoolTests
{
    private sealed class Spark : Component
    {
    }

    private static readonly Template SparkTemplate = new("Spark", root => root.AddComponent<Spark>());

    [Fact]
    public void Picks_rotate_through_the_copies_in_creation_order()
    {
        using var host = new HeadlessHost(seed: 1);
        var pool = new GameObjectPool<Spark>(SparkTemplate, 3, null);

        var picks = Enumerable.Range(0, 5).Select(_ => pool.PickObject()).ToArray();

        var copies = pool.PoolObjects;
        // With three copies the fourth pick starts again at the first, whether or not that copy is
        // still in use.
        Assert.Equal(new[] { copies[0], copies[1], copies[2], copies[0], copies[1] }, picks);
        // Rules out one copy filling several slots, which the order check alone would let through.
        Assert.Equal(3, copies.Distinct().Count());
        Assert.Equal(3, pool.PoolNum);
    }

    [Fact]
    public void Copies_hang_under_a_root_below_the_given_parent_and_go_with_it()
    {
        using var host = new HeadlessHost(seed: 1);
        var owner = new GameObject("owner");
        var pool = new GameObjectPool<Spark>(SparkTemplate, 2, owner.Transform);

        Assert.Same(owner.Transform, pool.RootObj.Transform.Parent);
        Assert.All(pool.PoolObjects, spark => Assert.Same(pool.RootObj.Transform, spark.Transform.Parent));

        // Destroying the owner takes the root and its copies along at once, with no frame in
        // between.
        GameObject.DestroyImmediate(owner);
        Assert.All(pool.PoolObjects, spark => Assert.True(spark.IsDestroyed));
    }

    [Fact]
    public void An_empty_pool_hands_out_nothing()
    {
        using var host = new HeadlessHost(seed: 1);
        var pool = new GameObjectPool<Spark>(SparkTemplate, 0, null);

        // A pool of size 0 returns null instead of failing on an index.
        Assert.Null(pool.PickObject());
    }

    [Fact]
    public void DestroyObjects_keeps_the_root_and_DestroyPool_takes_it_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(seed: 1);
        var pool = new GameObjectPool<Spark>(SparkTemplate, 2, null);

        pool.DestroyObjects();
        host.RunFrame();
        // PoolObjects still lists the copies after they are destroyed, so callers can meet dead
        // entries there.
        Assert.All(pool.PoolObjects, spark => Assert.True(spark.IsDestroyed));
        Assert.False(pool.RootObj.IsDestroyed);

        pool.DestroyPool();
        // The root stays alive until the frame has run.
        Assert.False(pool.RootObj.IsDestroyed);
        host.RunFrame();
        Assert.True(pool.RootObj.IsDestroyed);
    }
}
