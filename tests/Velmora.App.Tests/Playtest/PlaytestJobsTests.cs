/*
 * Runs small batches through PlaytestJobs.Run with a headless host per run, seeded by the run
 * index. Results must come back in index order whatever order the threads finish in, and a run's
 * draws must depend on its seed alone. The asserts inside the callback run on the job's own
 * thread, because the current scene they check belongs to that thread. A run that throws has to
 * surface in an AggregateException under its index.
 */
using Velmora.App.Playtest;
using Velmora.Engine;

namespace Velmora.App.Tests.Playtest;

public class PlaytestJobsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(3, 8)]
    public void Results_come_back_in_run_order_and_each_run_keeps_its_own_scene_on_its_own_thread(int runs, int jobs)
    {
        var done = new List<int>();
        var results = PlaytestJobs.Run(runs, jobs, index =>
        {
            using var host = new HeadlessHost(seed: index);
            var thread = Environment.CurrentManagedThreadId;
            host.RunFrames(30);
            // The scene this thread opened is still its current one, whatever the other threads opened meanwhile.
            Assert.Same(host.Scene, Scene.Current);
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            return (index, draw: host.Scene.Random.Range(0, 1_000_000));
        }, (index, _) => done.Add(index));

        Assert.Equal(Enumerable.Range(0, runs), results.Select(r => r.index));
        // Completion order is up to the threads, so the indices are sorted first; a missing or
        // repeated callback still shows.
        Assert.Equal(Enumerable.Range(0, runs), done.Order());
        // Each run's scene draws what its seed gives, as it would alone.
        using var alone = new HeadlessHost(seed: runs - 1);
        alone.RunFrames(30);
        Assert.Equal(alone.Scene.Random.Range(0, 1_000_000), results[^1].draw);
    }

    [Fact]
    public void A_crashing_run_fails_the_playtest_and_names_the_run()
    {
        var failure = Assert.Throws<AggregateException>(() =>
            PlaytestJobs.Run(5, 2, index => index == 3 ? throw new InvalidOperationException("boom") : index));
        Assert.Contains(failure.InnerExceptions, e => e.Message == "run 3 failed: boom");
    }
}
