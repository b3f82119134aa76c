/*
 * Checks a timer that measures progress from its start time on the physics-step clock rather than
 * by adding up ticks. Time passes through StepClock, but callbacks run only when a test calls
 * ManualFixedUpdate or ManualUpdate, so several steps can go by between two ticks. Rate is elapsed
 * time over duration, and the completing tick reports completion instead of an update.
 */
using Utilities;

namespace Velmora.Game.Tests.Foundation.Timers;

public class TimerTests
{
    /// <summary>
    /// Collects the timer's events and the callbacks passed to a tick in one list, so a test can
    /// assert their relative order: the event comes before the matching argument callback.
    /// </summary>
    private sealed class Recorder
    {
        public List<string> Events { get; } = new();

        public void Watch(Timer timer)
        {
            timer.OnStarted += () => Events.Add("started");
            timer.OnUpdate += rate => Events.Add($"update {rate:0.###}");
            timer.OnCompleted += () => Events.Add("completed");
        }

        public void Tick(Timer timer) =>
            timer.ManualFixedUpdate(rate => Events.Add($"arg update {rate:0.###}"), () => Events.Add("arg completed"));
    }

    [Fact]
    public void A_timer_never_started_reports_nothing_and_ticks_run_no_callback()
    {
        using var clock = new StepClock();
        var timer = new Timer(2f);
        var recorder = new Recorder();
        recorder.Watch(timer);

        clock.Advance(5f);
        recorder.Tick(timer);
        timer.ManualUpdate();

        Assert.False(timer.IsStarted);
        Assert.False(timer.IsCompleted);
        Assert.Equal(0f, timer.Rate);
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void A_run_reports_progress_then_completes_once_without_passing_a_full_rate_to_update()
    {
        using var clock = new StepClock();
        // The timer starts at 1 s, so the ticks at 2, 3 and 4 s give a rate of 0.5, then
        // completion, then silence.
        clock.Advance(1f);
        var timer = new Timer(2f);
        var recorder = new Recorder();
        recorder.Watch(timer);

        timer.Start();
        Assert.Equal(0f, timer.Rate);
        Assert.Equal(1f, timer.StartTime);
        clock.Advance(1f);
        recorder.Tick(timer);
        clock.Advance(1f);
        recorder.Tick(timer);
        clock.Advance(1f);
        recorder.Tick(timer);
        timer.ManualUpdate();

        Assert.Equal(new[] { "started", "update 0.5", "arg update 0.5", "completed", "arg completed" }, recorder.Events);
        Assert.True(timer.IsCompleted);
        Assert.Equal(1f, timer.Rate);
    }

    [Fact]
    public void A_looping_timer_restarts_from_the_completing_tick_without_catching_up()
    {
        using var clock = new StepClock();
        var timer = new Timer(2f);
        timer.EnabledLoop(true);
        var recorder = new Recorder();
        recorder.Watch(timer);
        timer.Start();

        // The new cycle starts at 3 s, not at 2 s where the first one was due. At 4 s the rate is
        // therefore (4 - 3) / 2 = 0.5; carrying the extra second over would already complete it.
        clock.Advance(3f); // overshoots the first cycle by a second
        recorder.Tick(timer);
        Assert.Equal(new[] { "started", "completed", "arg completed", "started" }, recorder.Events);
        Assert.False(timer.IsCompleted);
        Assert.Equal(0f, timer.Rate);
        Assert.Equal(3f, timer.StartTime);

        clock.Advance(1f);
        recorder.Tick(timer);
        Assert.Equal("arg update 0.5", recorder.Events[^1]);
    }

    [Fact]
    public void Stop_runs_no_callback_and_silences_later_ticks()
    {
        using var clock = new StepClock();
        var timer = new Timer(1f);
        var recorder = new Recorder();
        // Started before the recorder subscribes, so the "started" event stays out of the list and
        // the list can be expected empty.
        timer.Start();
        recorder.Watch(timer);

        timer.Stop();
        clock.Advance(2f);
        recorder.Tick(timer);

        Assert.False(timer.IsStarted);
        Assert.Empty(recorder.Events);
    }

    [Theory]
    [InlineData(0f)] // started at the very first step: offsetting must not read as "not started"
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void OffsetTime_moves_the_start_into_the_past(float startAt)
    {
        using var clock = new StepClock();
        clock.Advance(startAt);
        var timer = new Timer(2f);
        timer.Start();

        timer.OffsetTime(1f);
        // A value no real rate has, so the assertion also fails if the callback does not run. The
        // clock has not moved since Start; the 1 s offset alone gives 1 / 2 = 0.5.
        var reported = -1f;
        timer.ManualFixedUpdate(rate => reported = rate);

        Assert.True(timer.IsStarted);
        Assert.True(reported >= 0.5f, $"reported {reported}");
    }

    [Fact]
    public void SetDuration_keeps_the_start_time_so_the_rate_jumps()
    {
        using var clock = new StepClock();
        var timer = new Timer(2f);
        timer.Start();
        clock.Advance(1f);

        // One second has elapsed, so the rate drops from 1 / 2 to 1 / 4 rather than keeping its
        // old proportion.
        timer.SetDuration(4f);
        timer.ManualUpdate();

        Assert.Equal(0.25f, timer.Rate);
        Assert.Equal(4f, timer.Duration);
    }

    [Fact]
    public void Start_on_a_completed_timer_runs_it_again_from_now()
    {
        using var clock = new StepClock();
        var timer = new Timer(1f);
        timer.Start();
        clock.Advance(1f);
        timer.ManualUpdate();
        Assert.True(timer.IsCompleted);

        // The clock stands at 1 s; half a second later the rate is 0.5, counted from this call and
        // not from the first start.
        timer.Start();
        clock.Advance(0.5f);
        timer.ManualUpdate();

        Assert.False(timer.IsCompleted);
        Assert.Equal(0.5f, timer.Rate);
    }

    [Fact]
    public void A_zero_duration_timer_neither_updates_nor_completes_at_its_start_instant_then_completes()
    {
        using var clock = new StepClock();
        var timer = new Timer(0f);
        var recorder = new Recorder();
        recorder.Watch(timer);
        timer.Start();

        // Elapsed time and duration are both 0 on this tick, so there is no usable ratio and
        // nothing is reported. One step later the elapsed time is past the duration and completion
        // follows.
        recorder.Tick(timer);
        Assert.Equal(new[] { "started" }, recorder.Events);

        clock.Advance(StepClock.Step);
        recorder.Tick(timer);
        Assert.Equal(new[] { "started", "completed", "arg completed" }, recorder.Events);
    }
}
