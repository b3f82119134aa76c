/*
 * Condenses the plays of one level into a row of counts, rates, time percentiles, per-run means
 * and hit-effect shares. PlaytestReport.Build groups the played levels by number and hands each
 * group to Of, which makes a handful of passes over the list and fills the nested Spread, PerRun
 * and Effects records. The divisions guard against a zero divisor, so a ratio without a base
 * becomes null or 0 instead of NaN. Rounding happens here, so the report writers start from
 * rounded values.
 */
namespace Velmora.App.Playtest;

/// <summary>One level over every run that played it.</summary>
public sealed record LevelSummary
{
    public int Level { get; init; }
    public string Name { get; init; } = "";
    public int Runs { get; init; }
    public int Cleared { get; init; }
    public int Failed { get; init; }
    public double ClearRate { get; init; }
    public double FailRate { get; init; }
    public Spread Seconds { get; init; } = new();
    public PerRun Hits { get; init; } = new();
    public PerRun ChunksDestroyed { get; init; } = new();

    /// <summary>Share of the fighters' alive time spent upright; null when no fighter was alive.</summary>
    public double? UprightShare { get; init; }

    public Effects HitEffects { get; init; } = new();
    public int RingOuts { get; init; }

    /// <summary>
    /// Needs at least one play, since plays[0] throws on an empty list, and all plays must be of
    /// the same level, as the first one supplies Level and Name. Unfinished plays count in Runs
    /// only: with 10 plays, 6 cleared and 3 failed, the rates are 0.6 and 0.3 and do not add up to
    /// 1.
    /// </summary>
    public static LevelSummary Of(IReadOnlyList<LevelRun> plays)
    {
        // Unfinished plays are included with the time they lasted, so a time-out also moves the
        // percentiles and the maximum.
        var seconds = plays.Select(p => p.Seconds).ToList();
        var hits = plays.Sum(p => p.Hits);
        var alive = plays.Sum(p => p.AliveSeconds);
        return new LevelSummary
        {
            Level = plays[0].Level,
            Name = plays[0].Name,
            Runs = plays.Count,
            Cleared = plays.Count(p => p.Result == LevelRun.Cleared),
            Failed = plays.Count(p => p.Result == LevelRun.Failed),
            ClearRate = Share(plays.Count(p => p.Result == LevelRun.Cleared), plays.Count) ?? 0d,
            FailRate = Share(plays.Count(p => p.Result == LevelRun.Failed), plays.Count) ?? 0d,
            Seconds = new Spread
            {
                Median = Round(Percentiles.Median(seconds)),
                P10 = Round(Percentiles.Of(seconds, 10d)),
                P90 = Round(Percentiles.Of(seconds, 90d)),
                Min = Round(seconds.Min()),
                Max = Round(seconds.Max()),
            },
            Hits = PerRun.Of(hits, plays.Count),
            ChunksDestroyed = PerRun.Of(plays.Sum(p => p.ChunksDestroyed), plays.Count),
            UprightShare = alive > 0d ? Math.Round(plays.Sum(p => p.UprightSeconds) / alive, 4) : null,
            HitEffects = new Effects
            {
                AcceptedHits = hits,
                Particle = Share(plays.Sum(p => p.HitsWithParticle), hits),
                HitStop = Share(plays.Sum(p => p.HitsWithHitStop), hits),
                Shake = Share(plays.Sum(p => p.HitsWithShake), hits),
            },
            RingOuts = plays.Sum(p => p.RingOuts),
        };
    }

    /// <summary>
    /// The cast comes before the division to avoid integer division: 2 of 3 gives 0.6667. A whole
    /// of 0 gives null, which tells "nothing to measure" apart from a true 0.
    /// </summary>
    private static double? Share(int part, int whole) => whole > 0 ? Math.Round((double)part / whole, 4) : null;

    private static double? Round(double? value) => value is { } v ? Math.Round(v, 3) : null;

    /// <summary>Level seconds over the runs.</summary>
    public sealed record Spread
    {
        public double? Median { get; init; }
        public double? P10 { get; init; }
        public double? P90 { get; init; }
        public double? Min { get; init; }
        public double? Max { get; init; }
    }

    public sealed record PerRun
    {
        public int Total { get; init; }
        public double Mean { get; init; }

        /// <summary>
        /// 7 hits over 3 runs give a mean of 2.33.
        /// </summary>
        public static PerRun Of(int total, int runs) => new() { Total = total, Mean = runs > 0 ? Math.Round((double)total / runs, 2) : 0d };
    }

    /// <summary>Shares of accepted hits whose burst of effects showed each effect; null without hits.</summary>
    public sealed record Effects
    {
        public int AcceptedHits { get; init; }
        public double? Particle { get; init; }
        public double? HitStop { get; init; }
        public double? Shake { get; init; }
    }
}
