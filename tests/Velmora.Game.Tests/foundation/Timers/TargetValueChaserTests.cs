/*
 * Checks scalar and vector chasers that move the current value towards the target by a fixed
 * fraction of the remaining gap on each Update. The constructor takes target, fraction and
 * starting value, in that order. Since the step shrinks with the gap, a fraction below 1
 * approaches the target gradually, while 1 lands on it at once.
 */
using System.Numerics;
using Utilities;

namespace Velmora.Game.Tests.Foundation.Timers;

public class TargetValueChaserTests
{
    [Theory]
    [InlineData(1f, 1, 10f)]
    [InlineData(0f, 5, 0f)]
    [InlineData(0.5f, 1, 5f)]
    [InlineData(0.5f, 3, 8.75f)] // remaining distance 10 x 0.5^3
    [InlineData(0.1f, 2, 1.9f)]
    public void Covers_a_fixed_fraction_of_the_remaining_distance_per_tick(float multiplier, int ticks, float expected)
    {
        var chaser = new TargetValueChaserV1(10f, multiplier, 0f);

        for (var i = 0; i < ticks; i++)
        {
            chaser.Update();
        }

        Assert.Equal(expected, chaser.GetCurrentValue(), 5);
        Assert.Equal(10f, chaser.GetTargetValue());
    }

    [Fact]
    public void Vector_chasers_move_each_component_by_the_same_fraction()
    {
        var v2 = new TargetValueChaserV2(new Vector2(4f, -8f), 0.25f, new Vector2(0f, 0f));
        // Z starts on its target, so it must stay at 2 while X moves 4 x 0.25 and Y moves -8 x
        // 0.25.
        var v3 = new TargetValueChaserV3(new Vector3(4f, -8f, 2f), 0.25f, new Vector3(0f, 0f, 2f));

        v2.Update();
        v3.Update();

        Assert.Equal(new Vector2(1f, -2f), v2.GetCurrentValue());
        Assert.Equal(new Vector3(1f, -2f, 2f), v3.GetCurrentValue());
    }

    [Fact]
    public void Sync_and_setters_replace_the_values_the_next_tick_uses()
    {
        var chaser = new TargetValueChaserV3(Vector3.One, 0.5f, Vector3.Zero);

        chaser.Sync(new Vector3(3f));
        Assert.Equal(new Vector3(3f), chaser.GetCurrentValue());
        Assert.Equal(new Vector3(3f), chaser.GetTargetValue());

        chaser.SetTargetValue(new Vector3(5f));
        chaser.SetCurrentValue(new Vector3(1f));
        chaser.SetDeltaMultiplier(0.25f);
        // Sync left both values at 3; with the setters applied the step is 1 + (5 - 1) x 0.25 = 2.
        chaser.Update();

        Assert.Equal(new Vector3(2f), chaser.GetCurrentValue());
    }
}
