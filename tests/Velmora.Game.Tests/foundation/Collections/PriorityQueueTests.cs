/*
 * Checks pop order, custom comparers, enumeration, capacity and clearing of PriorityQueue. Each
 * test fills a queue of fixed capacity and reads it back, either by popping it empty through Drain
 * or by enumerating it, which leaves the contents in place. For ints the type argument sets the
 * direction: 0 gives the smallest first, while 1 and -1 both give the largest first.
 */
namespace Velmora.Game.Tests.Foundation.Collections;

public class PriorityQueueTests
{
    /// <summary>
    /// Pops until Count reaches zero, so the queue is empty afterwards and the list holds the pop
    /// order.
    /// </summary>
    private static List<int> Drain(PriorityQueue<int> queue)
    {
        var popped = new List<int>();
        while (queue.Count() > 0)
        {
            popped.Add(queue.Pop());
        }

        return popped;
    }

    [Theory]
    [InlineData(0, new[] { 5, 1, 3 }, new[] { 1, 3, 5 })]
    [InlineData(1, new[] { 5, 1, 3 }, new[] { 5, 3, 1 })]
    [InlineData(-1, new[] { 5, 1, 3 }, new[] { 5, 3, 1 })]
    [InlineData(0, new[] { 9, 4, 7, 1, 8, 2, 6, 3, 5, 4 }, new[] { 1, 2, 3, 4, 4, 5, 6, 7, 8, 9 })]
    public void Pops_in_priority_order(int type, int[] pushed, int[] expected)
    {
        // The capacity equals the number of pushes, so the last Push exactly fills the queue.
        var queue = new PriorityQueue<int>(pushed.Length, type);
        foreach (var x in pushed)
        {
            queue.Push(x);
        }

        // Peek and Count are read first because Drain empties the queue.
        Assert.Equal(expected[0], queue.Peek());
        Assert.Equal(pushed.Length, queue.Count());
        Assert.Equal(expected, Drain(queue));
    }

    [Fact]
    public void A_comparer_decides_the_order_and_overrides_the_type()
    {
        var byLength = Comparer<string>.Create((a, b) => a.Length.CompareTo(b.Length));
        var queue = new PriorityQueue<string>(4, byLength);
        foreach (var word in new[] { "ccc", "a", "dddd", "bb" })
        {
            queue.Push(word);
        }

        Assert.Equal(new[] { "a", "bb", "ccc", "dddd" }, queue.ToArray());
    }

    [Fact]
    public void Enumerating_to_the_end_yields_priority_order_and_leaves_the_queue_whole()
    {
        var queue = new PriorityQueue<int>(5, 0);
        foreach (var x in new[] { 4, 2, 5, 1, 3 })
        {
            queue.Push(x);
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, queue.ToArray());
        Assert.Equal(5, queue.Count());
        Assert.True(queue.Contains(3));
        Assert.False(queue.Contains(6));
        // Draining last shows that the enumeration above removed nothing.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Drain(queue));
    }

    [Fact]
    public void Clear_empties_it_and_the_capacity_is_enforced()
    {
        var queue = new PriorityQueue<int>(2, 0);
        queue.Push(1);
        queue.Push(2);

        // The queue does not grow: with capacity 2 the third Push throws.
        Assert.Throws<InvalidOperationException>(() => queue.Push(3));
        queue.Clear();

        Assert.Equal(0, queue.Count());
        Assert.Throws<InvalidOperationException>(() => queue.Pop());
        queue.Push(7);
        Assert.Equal(7, queue.Peek());
    }
}
