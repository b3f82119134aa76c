/*
 * Checks the read order of two small buffers: RingBuffer, which cycles through a list it shares
 * with the caller, and StackBuffer, which returns the newest item first.
 */
using Utilities;

namespace Velmora.Game.Tests.Foundation.Collections;

public class SmallBufferTests
{
    [Fact]
    public void RingBuffer_cycles_through_a_shared_list()
    {
        var items = new List<string> { "a", "b" };
        var ring = new RingBuffer<string>(items);
        ring.AddItem("c");

        var got = Enumerable.Range(0, 5).Select(_ => ring.GetItem()).ToArray();

        Assert.Equal(new[] { "a", "b", "c", "a", "b" }, got);
        Assert.Equal(3, items.Count); // the buffer appended to the caller's list
        Assert.Equal(3, ring.Count);
    }

    [Fact]
    public void RingBuffer_wraps_when_the_shared_list_shrank_under_it()
    {
        var items = new List<int> { 1, 2, 3 };
        var ring = new RingBuffer<int>(items);
        ring.GetItem();
        ring.GetItem();

        // Two reads have moved the ring on to the third item. Only one item is left now, so the
        // next read must return to the first instead of running past the end.
        items.RemoveRange(1, 2);

        Assert.Equal(1, ring.GetItem());
    }

    [Fact]
    public void StackBuffer_pops_the_newest_first()
    {
        var stack = new StackBuffer<int>();
        stack.Push(1);
        stack.Push(2);
        stack.Push(3);

        Assert.Equal(3, stack.Pop());
        Assert.Equal(2, stack.Pop());
        Assert.Equal(1, stack.Count);
    }
}
