/*
 * Checks an edge detector for a boolean: Watch compares each sample with the stored value, flags a
 * change and then stores the sample. With onlyRising set, a fall still updates the value but
 * raises no flag. SetValue and Init change the stored value outside that comparison, which decides
 * whether the next Watch sees an edge.
 */
using Utilities;

namespace Velmora.Game.Tests.Foundation.Timers;

public class FlagWatcherTests
{
    [Theory]
    [InlineData(false, true, new[] { false, true, true, false }, new[] { false, true, false, false })]
    [InlineData(false, false, new[] { false, true, true, false }, new[] { false, true, false, true })]
    [InlineData(true, true, new[] { true, false, true }, new[] { false, false, true })]
    [InlineData(true, false, new[] { false }, new[] { true })]
    public void Flags_the_samples_that_change_the_value(bool initial, bool onlyRising, bool[] samples, bool[] expected)
    {
        var watcher = new FlagWatcher(initial, onlyRising);

        // Each flag is read right after its own Watch, because the next sample overwrites it.
        // ToArray runs the lazy query here, before CurrentFlag is checked.
        var flags = samples.Select(sample =>
        {
            watcher.Watch(sample);
            return watcher.IsFlagged;
        }).ToArray();

        Assert.Equal(expected, flags);
        Assert.Equal(samples[^1], watcher.CurrentFlag);
    }

    [Fact]
    public void SetValue_takes_the_value_without_an_edge()
    {
        var watcher = new FlagWatcher(false, false);
        watcher.Watch(true);
        Assert.True(watcher.IsFlagged);

        watcher.SetValue(false);
        Assert.False(watcher.IsFlagged);
        // The stored value is already true when Watch(true) follows, so there is no change to
        // flag.
        watcher.SetValue(true);
        watcher.Watch(true);

        Assert.False(watcher.IsFlagged);
        Assert.True(watcher.CurrentFlag);
    }

    [Fact]
    public void Init_returns_to_the_initial_value_so_the_next_change_flags_again()
    {
        var watcher = new FlagWatcher(false, true);
        watcher.Watch(true);

        watcher.Init();
        Assert.False(watcher.IsFlagged);
        Assert.False(watcher.CurrentFlag);
        watcher.Watch(true);

        Assert.True(watcher.IsFlagged);
    }
}
