/*
 * Checks that ChildActivationStackManager switches off the direct children of its object and then
 * turns them on one by one in hierarchy order.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Services;

public class ChildActivationStackManagerTests
{
    [Fact]
    public void Activates_children_in_order_and_then_keeps_the_last_one()
    {
        using var host = new HeadlessHost(seed: 1);
        var parent = new GameObject("stack");
        var children = new[] { new GameObject("a", parent.Transform), new GameObject("b", parent.Transform) };
        var grandchild = new GameObject("deep", children[0].Transform);

        // Added after the children exist, because they are collected and deactivated as the
        // component is added.
        var stack = parent.AddComponent<ChildActivationStackManager>();
        Assert.Equal(2, stack.PoolCount);
        Assert.All(children, child => Assert.False(child.ActiveSelf));
        Assert.True(grandchild.ActiveSelf); // only direct children are collected

        // Three calls for two children: the third has nothing left to activate and returns the
        // last child again.
        var activated = new[] { stack.ActivateNext(), stack.ActivateNext(), stack.ActivateNext() };

        Assert.Equal(new[] { children[0], children[1], children[1] }, activated);
        Assert.All(children, child => Assert.True(child.ActiveSelf));
    }
}
