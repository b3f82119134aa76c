/*
 * Checks the seeds RunSeeds.ForRun derives from a playtest seed and a run index. They must be
 * distinct, non-negative and repeatable, since a report names a run by its seed.
 */
using Velmora.App.Playtest;

namespace Velmora.App.Tests.Playtest;

public class RunSeedsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Runs_get_distinct_non_negative_seeds_that_do_not_depend_on_the_run_count(int seed)
    {
        var seeds = Enumerable.Range(0, 1000).Select(i => RunSeeds.ForRun(seed, i)).ToList();

        Assert.All(seeds, s => Assert.True(s >= 0));
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        // Asking for run 7 alone gives the same seed as asking for it among a thousand.
        Assert.Equal(seeds[7], RunSeeds.ForRun(seed, 7));
    }

    [Fact]
    public void Neighbouring_playtest_seeds_share_no_run_seeds_and_derived_seeds_differ_from_their_source()
    {
        var a = Enumerable.Range(0, 100).Select(i => RunSeeds.ForRun(1, i)).ToHashSet();
        var b = Enumerable.Range(0, 100).Select(i => RunSeeds.ForRun(2, i)).ToHashSet();
        Assert.Empty(a.Intersect(b));
        Assert.DoesNotContain(RunSeeds.Derived(RunSeeds.ForRun(1, 0), 0), a);
    }

    /// <summary>
    /// Changing the derivation breaks these values, and with them the replay of runs named in
    /// existing reports.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 595722552)]
    [InlineData(1, 1, 2103022959)]
    [InlineData(-1, 5, 611664028)]
    public void Run_seeds_are_pinned_because_reports_name_them(int seed, int run, int expected)
    {
        Assert.Equal(expected, RunSeeds.ForRun(seed, run));
    }
}
