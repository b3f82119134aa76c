/*
 * Runs a StepDelay beside a Timer of the same length and requires both to finish on the same tick,
 * exactly once. The timer serves as the reference, so no expected tick is written down.
 */
using Utilities;

namespace Velmora.Game.Tests.Foundation.Timers;

public class StepDelayTests
{
    // Durations on, between and off the 0.25 s steps; 0 reads 0/0 on its first tick, like the timer.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(1.6f)]
    public void A_delay_is_over_on_the_tick_where_a_timer_of_the_same_length_completes_and_never_again(float duration)
    {
        using var clock = new StepClock();
        // Moves off time 0, so the start time is not zero.
        clock.Advance(0.5f);
        var timer = new Timer(duration);
        var delay = new StepDelay();
        var timerDone = new List<int>();
        var delayDone = new List<int>();

        Assert.False(delay.IsStarted);
        Assert.False(delay.Tick());
        timer.Start();
        delay.Start(duration);
        // Twelve ticks reach 2.75 s after the start; the longest delay, 1.6 s, ends on tick 7 at
        // 1.75 s, leaving ticks to expose a repeat.
        for (var tick = 0; tick < 12; tick++)
        {
            var now = tick;
            timer.ManualFixedUpdate(onCompleted: () => timerDone.Add(now));
            if (delay.Tick())
            {
                delayDone.Add(tick);
            }

            clock.Advance(StepClock.Step);
        }

        Assert.True(delay.IsStarted);
        Assert.Single(timerDone);
        Assert.Equal(timerDone, delayDone);
    }
}
