/*
 * Checks a component whose rate chases 1 while a hold started by BeginGain lasts, and chases 0
 * afterwards. CurrentValue maps that rate onto the range from minimum to maximum. StepClock drives
 * the component in 0.25 s steps, so each Advance runs a known number of chaser updates.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Timers;

public class GainKeeperTests
{
    /// <summary>
    /// The fields are set while the template is being built, so the instantiated keeper has them
    /// from its start. A multiplier of 1 reaches the target in a single step, which keeps the
    /// timing tests free of easing.
    /// </summary>
    private static GainKeeper Build(float multiplier, float keepDuration = 0.5f, float min = 0f, float max = 1f) =>
        new Template("gain", root =>
        {
            var keeper = root.AddComponent<GainKeeper>();
            keeper._chaserDeltaMultiplier = multiplier;
            keeper._keepDuration = keepDuration;
            keeper._minValue = min;
            keeper._maxValue = max;
        }).Instantiate<GainKeeper>();

    [Fact]
    public void Rises_while_held_then_falls_once_the_hold_ends()
    {
        using var clock = new StepClock();
        var keeper = Build(multiplier: 1f, keepDuration: 0.5f, min: 2f, max: 4f);
        Assert.Equal(2f, keeper.CurrentValue);

        keeper.BeginGain();
        var values = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            clock.Advance(StepClock.Step);
            values.Add(keeper.CurrentValue);
        }

        // Step 1 and 2 hold full gain; the hold ends in step 2, so step 3 falls back.
        Assert.Equal(new[] { 4f, 4f, 2f, 2f }, values);
    }

    [Fact]
    public void A_new_BeginGain_restarts_the_hold()
    {
        using var clock = new StepClock();
        var keeper = Build(multiplier: 1f, keepDuration: 0.5f);
        keeper.BeginGain();
        clock.Advance(StepClock.Step);

        // The second call comes at 0.25 s. Without a restart the first hold would end at 0.5 s and
        // the gain would be gone by 0.75 s, where IsGaining is still expected to be true.
        keeper.BeginGain();
        clock.Advance(0.5f);
        Assert.True(keeper.IsGaining);
        clock.Advance(StepClock.Step);

        Assert.False(keeper.IsGaining);
    }

    [Fact]
    public void CurrentValue_stays_within_its_range_when_the_chaser_overshoots()
    {
        using var clock = new StepClock();
        var keeper = Build(multiplier: 1.5f, keepDuration: 10f, min: -1f, max: 1f);

        keeper.BeginGain();
        clock.Advance(StepClock.Step);

        // The rate goes from 0 to 1.5 and is not clamped. Mapped onto -1 to 1 it would give 2, so
        // the limit must be applied to the value.
        Assert.Equal(1.5f, keeper.CurrentRate);
        Assert.Equal(1f, keeper.CurrentValue);
    }

    [Fact]
    public void IsGaining_needs_more_than_half_gain_and_Reset_drops_it_at_once()
    {
        using var clock = new StepClock();
        var keeper = Build(multiplier: 0.5f, keepDuration: 10f);
        keeper.BeginGain();

        // The rate runs 0, 0.5, 0.75: exactly half does not count as gaining, the next step does.
        clock.Advance(StepClock.Step);
        Assert.Equal(0.5f, keeper.CurrentRate);
        Assert.False(keeper.IsGaining);
        clock.Advance(StepClock.Step);
        Assert.True(keeper.IsGaining);

        keeper.Reset();
        Assert.Equal(0f, keeper.CurrentRate);
        Assert.False(keeper.IsGaining);
    }
}
