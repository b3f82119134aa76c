/*
 * Gathers the results of all runs into the one object that the JSON, Markdown and plot writers
 * read. Build flattens the runs into a single list of played levels, which feeds both the
 * per-level summaries and the totals, and keeps the runs themselves beside them. The timing is
 * passed in from outside, so everything else depends only on the seed, the level count and the run
 * results.
 */
namespace Velmora.App.Playtest;

/// <summary>What a playtest found: per level over all runs, every run, totals. Only the timing differs between equal playtests.</summary>
public sealed record PlaytestReport
{
    public int Seed { get; init; }
    public int Runs { get; init; }
    public int LevelsPerRun { get; init; }
    public IReadOnlyList<LevelSummary> Levels { get; init; } = [];
    public IReadOnlyList<RunRecord> RunResults { get; init; } = [];
    public Totals Total { get; init; } = new();
    public Timing Time { get; init; } = new();

    public static PlaytestReport Build(int seed, int levelsPerRun, IReadOnlyList<RunRecord> runs, Timing timing)
    {
        var played = runs.SelectMany(r => r.Levels).ToList();
        // GroupBy yields groups in the order they were first met, hence the sort; ReportPlots
        // relies on the last entry having the highest level number. A level nobody played gets no
        // entry.
        var levels = played
            .GroupBy(l => l.Level)
            .OrderBy(g => g.Key)
            .Select(g => LevelSummary.Of(g.ToList()))
            .ToList();
        // Runs counts the records received, while LevelsPerRun is the number asked for. 10 runs of
        // 5 levels make LevelsPlayed 50, split into cleared, failed and unfinished.
        return new PlaytestReport
        {
            Seed = seed,
            Runs = runs.Count,
            LevelsPerRun = levelsPerRun,
            Levels = levels,
            RunResults = runs,
            Total = new Totals
            {
                LevelsPlayed = played.Count,
                Cleared = played.Count(l => l.Result == LevelRun.Cleared),
                Failed = played.Count(l => l.Result == LevelRun.Failed),
                Unfinished = played.Count(l => l.Result == LevelRun.Unfinished),
                GameSeconds = Math.Round(played.Sum(l => l.Seconds), 3),
                Hits = played.Sum(l => l.Hits),
                ChunksDestroyed = played.Sum(l => l.ChunksDestroyed),
                RingOuts = played.Sum(l => l.RingOuts),
            },
            Time = timing,
        };
    }

    public sealed record Totals
    {
        public int LevelsPlayed { get; init; }
        public int Cleared { get; init; }
        public int Failed { get; init; }
        public int Unfinished { get; init; }
        public double GameSeconds { get; init; }
        public int Hits { get; init; }
        public int ChunksDestroyed { get; init; }
        public int RingOuts { get; init; }
    }

    /// <summary>How long the playtest took on this machine: the one part that differs between equal playtests.</summary>
    public sealed record Timing
    {
        public double WallSeconds { get; init; }
        /// <summary>
        /// The number asked for; PlaytestJobs starts no more threads than there are runs, so 8 jobs
        /// for 3 runs use 3 threads.
        /// </summary>
        public int Jobs { get; init; }
    }
}
