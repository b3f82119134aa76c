/*
 * Covers two separate helpers: RandomGenerator, which is given fixed seeds so that every run draws
 * the same numbers, and the static Log, whose entries are collected by a LogCapture. The capture
 * must exist before the log calls, because it gathers entries through the log's event.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class RandomAndLogTests
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new RandomGenerator(7);
        var b = new RandomGenerator(7);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(-3f, 3f), b.Range(-3f, 3f));
        }
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds_and_integers_exclude_the_maximum()
    {
        var random = new RandomGenerator(3);
        var seenMax = false;
        for (var i = 0; i < 10_000; i++)
        {
            var f = random.Range(2f, 5f);
            Assert.InRange(f, 2f, 5f);
            // Integer arguments select the overload that leaves out the maximum, so 2 is the
            // largest result and seenMax records that it does occur.
            var n = random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seenMax |= n == 2;
            // The small margins here and below are for float rounding, as a unit length is rarely
            // exactly 1.
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1.0001f);
            Assert.InRange(random.OnUnitSphere.Length(), 0.999f, 1.001f);
            Assert.InRange(random.Rotation.Length(), 0.999f, 1.001f);
        }

        Assert.True(seenMax);
        // An empty integer range returns its minimum instead of throwing, although the maximum is
        // otherwise excluded.
        Assert.Equal(4, random.Range(4, 4));
    }

    [Fact]
    public void Float_ranges_can_reach_both_ends()
    {
        // Both ends are possible; with a degenerate range that is the only value.
        var random = new RandomGenerator(1);
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => random.Value), v => Assert.InRange(v, 0f, 1f));
    }

    /// <summary>
    /// The format part 0.0 turns 1.25 into 1.3, and a format that cannot be parsed is logged as it
    /// stands, so a bad log call does not throw.
    /// </summary>
    [Theory]
    [InlineData("[Main] change state - on enter: {0}", new object[] { "loading state" }, "[Main] change state - on enter: loading state")]
    [InlineData("[WeaponBase.EmitHitParticle] p: {0} has pool: {1}", new object[] { 3, true }, "[WeaponBase.EmitHitParticle] p: 3 has pool: True")]
    [InlineData("value {0:0.0}", new object[] { 1.25f }, "value 1.3")]
    [InlineData("broken {", new object[] { 1 }, "broken {")]
    public void Log_lines_are_formatted_by_position(string format, object[] args, string expected)
    {
        List<LogEntry> lines;
        using (var log = new LogCapture())
        {
            Log.Warning(format, args);
            // The list is still filled after the capture ends, because disposing only detaches it
            // and restores the quiet setting.
            lines = log.Entries;
        }

        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal(expected, line.Message);
        // The entry carries the stack of the logging call, so the name of this method must appear
        // in it.
        Assert.Contains(nameof(Log_lines_are_formatted_by_position), line.StackTrace);
    }

    [Fact]
    public void Each_level_reaches_the_notification()
    {
        using var log = new LogCapture();
        Log.Message("m");
        Log.Warning("w");
        Log.Error("e");
        Log.Exception(new InvalidOperationException("x"));

        Assert.Equal(new[] { LogLevel.Message, LogLevel.Warning, LogLevel.Error, LogLevel.Exception }, log.Entries.Select(e => e.Level));
    }
}
