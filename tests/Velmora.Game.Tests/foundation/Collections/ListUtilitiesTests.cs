/*
 * Checks list helpers for searching, aggregating, transforming and random picking, with most
 * attention to what they return for an empty list. Most tests use literal lists or the two shared
 * static ones, which must stay unchanged because other tests read them too. The random helpers
 * need a seeded host before they are called.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Collections;

public class ListUtilitiesTests
{
    private static readonly List<int> Empty = new();
    private static readonly List<int> Numbers = new() { 3, -1, 4, -1, 5 };

    /// <summary>
    /// On an empty list Every is true, like LINQ's All, whereas All here is false. Swapping one for
    /// the other changes behaviour for callers that may pass an empty list.
    /// </summary>
    [Fact]
    public void Quantifiers_differ_only_on_the_empty_list()
    {
        Assert.False(ListUtilities.All(Empty, _ => true));
        Assert.True(ListUtilities.Every(Empty, _ => false));
        Assert.False(ListUtilities.Some(Empty, _ => true));

        Assert.True(ListUtilities.All(Numbers, x => x != 0));
        Assert.True(ListUtilities.Every(Numbers, x => x != 0));
        Assert.False(ListUtilities.All(Numbers, x => x > 0));
        Assert.True(ListUtilities.Some(Numbers, x => x > 4));
    }

    /// <summary>
    /// An empty list or a failed search gives the type's default: null for strings, a zero vector
    /// for Vector3. For value types that cannot be told from a real zero, whereas FindIndex reports
    /// -1.
    /// </summary>
    [Fact]
    public void Searches_find_the_first_match_or_nothing()
    {
        Assert.Equal(4, ListUtilities.Find(Numbers, x => x > 3));
        Assert.Equal(2, ListUtilities.FindIndex(Numbers, x => x > 3));
        Assert.Equal(-1, ListUtilities.FindIndex(Numbers, x => x > 9));
        Assert.Null(ListUtilities.Find(new List<string> { "a" }, s => s == "b"));
        Assert.Equal(3, ListUtilities.First(Numbers));
        Assert.Equal(5, ListUtilities.Last(Numbers));
        Assert.Equal(Vector3.Zero, ListUtilities.First(new List<Vector3>()));
        Assert.Null(ListUtilities.Last(new List<string>()));
        Assert.True(ListUtilities.IsEmpty(Empty));
    }

    /// <summary>
    /// The sum is 3 - 1 + 4 - 1 + 5 = 10, and over 5 items the average is 2. Average must handle a
    /// count of zero itself, since 0 / 0 would give NaN.
    /// </summary>
    [Fact]
    public void Aggregates_are_zero_on_an_empty_list()
    {
        Assert.Equal(10f, ListUtilities.Accumulate(Numbers, x => x));
        Assert.Equal(2f, ListUtilities.Average(Numbers, x => x));
        Assert.Equal(-1f, ListUtilities.Min(Numbers, x => x));
        Assert.Equal(0f, ListUtilities.Accumulate(Empty, x => x));
        Assert.Equal(0f, ListUtilities.Average(Empty, x => x));
        Assert.Equal(0f, ListUtilities.Min(Empty, x => x));
    }

    /// <summary>
    /// Both "bb" and "aa" have length 2; the earlier one wins, so a later item must be strictly
    /// smaller to replace it.
    /// </summary>
    [Fact]
    public void MatchMin_keeps_the_earliest_of_equal_minima()
    {
        var words = new List<string> { "ccc", "bb", "aa", "dddd" };

        Assert.Equal("bb", ListUtilities.MatchMin(words, w => w.Length));
        Assert.Null(ListUtilities.MatchMin(new List<string>(), w => w.Length));
    }

    [Fact]
    public void Builders_return_new_lists_in_order_and_leave_the_source_alone()
    {
        // Works on a copy, so a helper that changed its source would fail the last assertion
        // without spoiling the shared list.
        var source = new List<int>(Numbers);

        Assert.Equal(new[] { 3, 4, 5 }, ListUtilities.Filter(source, x => x > 0));
        Assert.Equal(new[] { "3", "-1", "4", "-1", "5" }, ListUtilities.Map(source, x => x.ToString()));
        Assert.Equal(new[] { 3, 3, -1, -1 }, ListUtilities.Flat(source.Take(2).ToList(), x => new[] { x, x }));
        Assert.Equal(Numbers, source);
    }

    /// <summary>
    /// The accumulator starts as "!" and grows to "a!", "ba!" and "cba!". Swapping the callback's
    /// arguments would give "!abc".
    /// </summary>
    [Fact]
    public void Reduce_folds_from_the_first_item_with_the_item_first()
    {
        var letters = new List<string> { "a", "b", "c" };

        Assert.Equal("cba!", ListUtilities.Reduce(letters, (item, acc) => item + acc, "!"));
    }

    [Fact]
    public void EachExec_visits_items_in_order_with_their_index()
    {
        var seen = new List<string>();

        ListUtilities.EachExec(new List<string> { "x", "y" }, (item, i) => seen.Add($"{i}{item}"));
        ListUtilities.EachExec(new List<string> { "z" }, item => seen.Add(item));

        Assert.Equal(new[] { "0x", "1y", "z" }, seen);
    }

    [Fact]
    public void Trim_drops_null_entries_and_TryShiftQueue_takes_from_the_front()
    {
        var queue = new List<string?> { "a", null, "b" };

        Assert.Equal(new[] { "a", "b" }, ListUtilities.Trim(queue));
        Assert.Equal("a", ListUtilities.TryShiftQueue(queue));
        // Three entries minus the one shifted leaves 2, so the null is still there: Trim returned
        // a filtered list and left the queue alone, while TryShiftQueue does change it.
        Assert.Equal(2, queue.Count);
        Assert.Null(ListUtilities.TryShiftQueue(new List<string>()));
    }

    [Fact]
    public void Random_picks_use_the_scene_random_and_cover_every_item()
    {
        using var host = new HeadlessHost(seed: 1);
        var items = Enumerable.Range(0, 8).ToList();

        var sampled = Enumerable.Range(0, 400).Select(_ => ListUtilities.Sample(items)).ToHashSet();
        var shuffled = ListUtilities.Shuffle(items);

        Assert.Equal(items.ToHashSet(), sampled);
        // Sorting the result brings back the original, so the shuffle neither lost nor repeated an
        // item.
        Assert.Equal(items, shuffled.OrderBy(x => x));
        // One order in 8! = 40,320 is the original one; the fixed seed keeps this check from
        // failing by chance on some runs.
        Assert.NotEqual(items, shuffled);
        // The source keeps its order, so Shuffle works on a list of its own.
        Assert.Equal(Enumerable.Range(0, 8), items);
    }
}
