/*
 * Checks a timer that sums the steps passed to Update and runs its callback when the sum goes
 * strictly above the duration. Begin arms it and clears the sum, so steps fed in earlier are lost
 * and a later Begin allows one more firing. The tests count callback runs and read IsElapsed.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Timers;

public class AccumulateTimerTests
{
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, 3)] // 1.0 is not past 1; 1.5 is; later ticks stay silent
    [InlineData(new[] { 2f, 2f }, 1)]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 0)]
    public void Fires_once_on_the_tick_that_passes_the_duration(float[] steps, int firingTick)
    {
        var fired = new List<int>();
        var tick = 0;
        // The callback reads tick when it runs, and tick is raised before Update, so firings are
        // numbered from 1 and 0 is free to mean "never".
        var timer = new AccumulateTimer(1f, () => fired.Add(tick));

        timer.Begin();
        foreach (var dt in steps)
        {
            tick++;
            timer.Update(dt);
        }

        Assert.Equal(firingTick == 0 ? Array.Empty<int>() : new[] { firingTick }, fired);
        Assert.Equal(firingTick != 0, timer.IsElapsed);
    }

    [Fact]
    public void Ticks_before_Begin_never_fire_and_Begin_rearms_it()
    {
        var fired = 0;
        var timer = new AccumulateTimer(1f, () => fired++);

        timer.Update(5f);
        Assert.Equal(0, fired);

        timer.Begin();
        timer.Update(1.5f);
        timer.Begin();
        Assert.False(timer.IsElapsed);
        timer.Update(1.5f);

        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_negative_step_counts_as_one_physics_step()
    {
        using var host = new HeadlessHost(seed: 1);
        var fired = 0;
        // One substituted step gives 1.0 of the 1.5 steps needed; the second gives 2.0 and fires.
        var timer = new AccumulateTimer(Time.FixedDeltaTime * 1.5f, () => fired++);
        timer.Begin();

        timer.Update(-1f);
        Assert.Equal(0, fired);
        timer.Update(-1f);

        Assert.Equal(1, fired);
    }
}
