/*
 * Checks helpers that search, scale, move, tag and destroy objects in a scene hierarchy. Each test
 * opens a HeadlessHost before creating objects, and the search and destroy tests share the small
 * Tree fixture. Two of its nodes carry the name "target" at different depths, so the result shows
 * which search order was used.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Helpers;

public class SceneObjectUtilitiesTests
{
    /// <summary>root → a (→ a1 → target), b (→ target), c</summary>
    private sealed class Tree
    {
        /// <summary>
        /// Creation order sets the order of the children under the root, a before b before c, and
        /// the first-match tests depend on it.
        /// </summary>
        public Tree()
        {
            Root = new GameObject("root");
            A = new GameObject("a", Root.Transform);
            A1 = new GameObject("a1", A.Transform);
            DeepTarget = new GameObject("target", A1.Transform);
            B = new GameObject("b", Root.Transform);
            ShallowTarget = new GameObject("target", B.Transform);
            C = new GameObject("c", Root.Transform);
        }

        public GameObject Root { get; }
        public GameObject A { get; }
        public GameObject A1 { get; }
        public GameObject DeepTarget { get; }
        public GameObject B { get; }
        public GameObject ShallowTarget { get; }
        public GameObject C { get; }
    }

    [Fact]
    public void RecursiveFindChild_searches_below_the_first_child_before_the_second()
    {
        using var host = new HeadlessHost(seed: 1);
        var tree = new Tree();

        // Depth first: all of a's branch is searched before b, so the deeper target wins. A
        // level-by-level search would return ShallowTarget.
        Assert.Same(tree.DeepTarget.Transform, TransformUtilities.RecursiveFindChild(tree.Root.Transform, "target"));
        Assert.Same(tree.C.Transform, TransformUtilities.RecursiveFindChild(tree.Root.Transform, "c"));
        // The plain search leaves out the transform it starts from; only the WithSelf variant
        // tests that one too.
        Assert.Null(TransformUtilities.RecursiveFindChild(tree.Root.Transform, "root"));
        Assert.Same(tree.Root.Transform, TransformUtilities.RecursiveFindChildWithSelf(tree.Root.Transform, "root"));
        Assert.Null(TransformUtilities.RecursiveFindChildWithSelf(tree.Root.Transform, "missing"));
    }

    [Fact]
    public void SetLossyScale_reaches_the_asked_world_scale_under_a_scaled_parent()
    {
        using var host = new HeadlessHost(seed: 1);
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 4f, 0.5f);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalScale = new Vector3(3f, 1f, 1f);

        // The local scale is the wanted world scale divided by the parent's, per axis: 1 / 2, 2 /
        // 4 and 3 / 0.5. The child's earlier local scale of (3, 1, 1) is replaced, not multiplied
        // in.
        TransformUtilities.SetLossyScale(child.Transform, new Vector3(1f, 2f, 3f));

        Assert.Equal(new Vector3(1f, 2f, 3f), child.Transform.LossyScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 6f), child.Transform.LocalScale);
    }

    [Fact]
    public void AddLocalPosition_moves_in_the_parent_space()
    {
        using var host = new HeadlessHost(seed: 1);
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f);
        // The nested initializer sets LocalPosition on the Transform the object already has; it
        // does not assign a new one.
        var child = new GameObject("child", parent.Transform) { Transform = { LocalPosition = new Vector3(1f, 0f, 0f) } };

        TransformUtilities.AddLocalPosition(child.Transform, new Vector3(0f, 1f, 0f));

        Assert.Equal(new Vector3(1f, 1f, 0f), child.Transform.LocalPosition);
        // The offset is added before the parent's scale of 2 applies, so one local unit moves the
        // child two world units.
        Assert.Equal(new Vector3(2f, 2f, 0f), child.Transform.Position);
    }

    [Fact]
    public void FindChildByTag_looks_at_direct_children_only()
    {
        using var host = new HeadlessHost(seed: 1);
        var tree = new Tree();
        // This tag sits three levels below the root, so looking for it must return null. Enemy is
        // on both b and c, and the earlier child is expected.
        tree.DeepTarget.Tag = "Player";
        tree.B.Tag = "Enemy";
        tree.C.Tag = "Enemy";

        Assert.Same(tree.B, GameObjectUtilities.FindChildByTag(tree.Root, "Enemy"));
        Assert.Null(GameObjectUtilities.FindChildByTag(tree.Root, "Player"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DestroyChildren_destroys_every_direct_child_now_or_at_the_end_of_the_frame(bool immediate, bool goneBeforeFrameEnd)
    {
        using var host = new HeadlessHost(seed: 1);
        var tree = new Tree();

        GameObjectUtilities.DestroyChildren(tree.Root, immediate);
        // Tree holds its own references, so the children can still be inspected after they are
        // detached or destroyed.
        var children = new[] { tree.A, tree.B, tree.C };
        Assert.All(children, child => Assert.Equal(goneBeforeFrameEnd, child.IsDestroyed));
        // Finishing the frame carries out the deferred destruction; in the immediate case it must
        // change nothing.
        host.RunFrame();

        Assert.All(children, child => Assert.True(child.IsDestroyed));
        // Destroying a child takes its whole subtree with it, while the root passed in survives.
        Assert.True(tree.DeepTarget.IsDestroyed);
        Assert.False(tree.Root.IsDestroyed);
    }

    [Fact]
    public void SetUntagged_restores_the_engine_default_tag()
    {
        using var host = new HeadlessHost(seed: 1);
        var obj = new GameObject("chunk") { Tag = "VoxelPart" };

        GameObjectUtilities.SetUntagged(obj);

        Assert.Equal(TagUtilities.UNTAGGED, obj.Tag);
        // Pins the literal text as well, since the check above would still pass if the constant
        // itself changed.
        Assert.Equal("Untagged", obj.Tag);
    }
}
