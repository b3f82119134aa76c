/*
 * Checks small array helpers for joining, indexed access, mapping, filtering, iterating and random
 * picking. Apart from the random pick, which needs a seeded host, the tests call the static
 * methods directly on short literal arrays.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Collections;

public class ArrayUtilitiesTests
{
    private static readonly string[] Abc = { "a", "b", "c" };

    /// <summary>
    /// The rows with an empty side matter most: returning the other array itself would save a copy
    /// but let callers change each other's data, which the NotSame check rules out for an empty
    /// first array.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 3, 4, 5 }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new int[0], new[] { 3, 4, 5 }, new[] { 3, 4, 5 })]
    [InlineData(new[] { 1 }, new int[0], new[] { 1 })]
    public void Join_and_Merge_concatenate_into_a_new_array(int[] first, int[] second, int[] expected)
    {
        var joined = ArrayUtilities.Join(first, second);

        Assert.Equal(expected, joined);
        Assert.Equal(expected, ArrayUtilities.Merge(first, second));
        Assert.NotSame(second, joined);
    }

    /// <summary>
    /// Offset 0 is the first or the last element. Offsets of 3 or more and negative ones give null
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "a", "c")]
    [InlineData(1, "b", "b")]
    [InlineData(2, "c", "a")]
    [InlineData(3, null, null)]
    [InlineData(5, null, null)]
    [InlineData(-1, null, null)]
    public void Offsets_count_from_either_end_and_give_nothing_out_of_range(int offset, string? fromStart, string? fromEnd)
    {
        Assert.Equal(fromStart, ArrayUtilities.First(Abc, offset));
        Assert.Equal(fromEnd, ArrayUtilities.Last(Abc, offset));
    }

    [Fact]
    public void Element_access_and_builders()
    {
        var numbers = new[] { 4, -2, 7 };

        Assert.Equal("a", ArrayUtilities.First(Abc));
        Assert.Equal("c", ArrayUtilities.Last(Abc));
        Assert.Equal(new[] { "a", "b", "c" }, ArrayUtilities.ToList(Abc));
        Assert.Equal(new[] { 8, -4, 14 }, ArrayUtilities.Map(numbers, x => 2 * x));
        Assert.Equal(new[] { 4, 7 }, ArrayUtilities.Filter(numbers, x => x > 0));

        // One list collects from both overloads, with and without an index, so the final
        // comparison also proves the visiting order.
        var seen = new List<string>();
        ArrayUtilities.EachExec(Abc, (s, i) => seen.Add(s + i));
        ArrayUtilities.EachExec(new[] { "z" }, s => seen.Add(s));
        Assert.Equal(new[] { "a0", "b1", "c2", "z" }, seen);
    }

    [Fact]
    public void Sample_reaches_every_element()
    {
        using var host = new HeadlessHost(seed: 1);

        // With 200 draws from three elements, a fair pick would miss one with a chance of about 3
        // · (2/3)^200, which is practically zero; the seed makes the outcome repeatable.
        var sampled = Enumerable.Range(0, 200).Select(_ => ArrayUtilities.Sample(Abc)).ToHashSet();

        Assert.Equal(Abc.ToHashSet(), sampled);
    }
}
