/*
 * Builds a playtest report from three hand-written runs and checks the numbers, then the files
 * made from it. Runs and Play supply the input, PlaytestReport.Build sums it per level and in
 * total, and the JSON, Markdown and plot writers put the result in a temporary folder. The
 * expected values are worked out by hand from Runs, so changing a figure there means redoing the
 * sums in several tests.
 */
using System.Text.Json.Nodes;
using Velmora.App.Playtest;

namespace Velmora.App.Tests.Playtest;

public sealed class ReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets an empty folder and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-report-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Three runs over two levels; level 2 of the last run ran out of time.
    private static readonly RunRecord[] Runs =
    [
        new(0, 11, [Play(1, LevelRun.Cleared, 20d, hits: 10, effects: 10), Play(2, LevelRun.Failed, 35d, hits: 4, effects: 2, ringOuts: 1)]),
        new(1, 22, [Play(1, LevelRun.Cleared, 30d, hits: 0, effects: 0), Play(2, LevelRun.Cleared, 50d, hits: 6, effects: 6)]),
        new(2, 33, [Play(1, LevelRun.Failed, 10d, hits: 5, effects: 5), Play(2, LevelRun.Unfinished, 300d, hits: 0, effects: 0)]),
    ];

    /// <summary>
    /// Derives the remaining figures from a few inputs so that the sums stay easy to check: level 2
    /// at 35 s gives 70 s alive and 68 s upright. The effects argument feeds hit stops only, which
    /// lets that share differ from the particle and shake shares.
    /// </summary>
    private static LevelRun Play(int level, string result, double seconds, int hits, int effects, int ringOuts = 0) => new()
    {
        Level = level,
        Name = $"Level{level}",
        Result = result,
        Seconds = seconds,
        Enemies = level,
        Hits = hits,
        ChunksDestroyed = hits * 3,
        AliveSeconds = seconds * 2d,
        UprightSeconds = seconds * 2d - level,
        HitsWithParticle = hits,
        HitsWithHitStop = effects,
        HitsWithShake = hits,
        RingOuts = ringOuts,
    };

    [Fact]
    public void Levels_are_summed_over_runs()
    {
        var report = PlaytestReport.Build(5, 2, Runs, new PlaytestReport.Timing { WallSeconds = 1.5d, Jobs = 2 });

        Assert.Equal([1, 2], report.Levels.Select(l => l.Level));
        var first = report.Levels[0];
        Assert.Equal((3, 2, 1), (first.Runs, first.Cleared, first.Failed));
        Assert.Equal(0.6667d, first.ClearRate);
        Assert.Equal(0.3333d, first.FailRate);
        // Percentiles interpolate between sorted values. For 10, 20, 30 the 10th percentile sits
        // at position 0.1 * 2 = 0.2, so 10 + 0.2 * 10 = 12, and the 90th at 1.8 gives 28.
        Assert.Equal(new LevelSummary.Spread { Median = 20d, P10 = 12d, P90 = 28d, Min = 10d, Max = 30d }, first.Seconds);
        Assert.Equal(new LevelSummary.PerRun { Total = 15, Mean = 5d }, first.Hits);
        Assert.Equal(45, first.ChunksDestroyed.Total);
        // Weighted by alive time: 3 s of 120 s not upright.
        Assert.Equal(0.975d, first.UprightShare);
        Assert.Equal(new LevelSummary.Effects { AcceptedHits = 15, Particle = 1d, HitStop = 1d, Shake = 1d }, first.HitEffects);

        var second = report.Levels[1];
        // The unfinished run counts as neither cleared nor failed but stays in the divisor, so one
        // clear in three runs gives 0.3333.
        Assert.Equal((1, 1, 0.3333d), (second.Cleared, second.Failed, second.ClearRate));
        // Hit stops over hits, summed across the runs before dividing: (2 + 6 + 0) / (4 + 6 + 0) =
        // 0.8.
        Assert.Equal(0.8d, second.HitEffects.HitStop);
        Assert.Equal(1, second.RingOuts);
        Assert.Equal(new PlaytestReport.Totals { LevelsPlayed = 6, Cleared = 3, Failed = 2, Unfinished = 1, GameSeconds = 445d, Hits = 25, ChunksDestroyed = 75, RingOuts = 1 }, report.Total);
    }

    [Fact]
    public void A_level_without_hits_or_alive_time_has_no_shares_rather_than_zero()
    {
        // Hits and alive time are left at their defaults, so each share would divide by zero.
        var quiet = new RunRecord(0, 1, [new LevelRun { Level = 1, Name = "Level1", Result = LevelRun.Unfinished, Seconds = 300d }]);
        var level = PlaytestReport.Build(0, 1, [quiet], new()).Levels.Single();

        Assert.Null(level.UprightShare);
        Assert.Equal(new LevelSummary.Effects(), level.HitEffects);
        // The clear rate divides by the number of runs, here one, so it is a real zero and not a
        // missing value.
        Assert.Equal(0d, level.ClearRate);
    }

    [Fact]
    public void The_files_hold_the_report_its_tables_and_three_readable_plots()
    {
        var report = PlaytestReport.Build(5, 2, Runs, new PlaytestReport.Timing { WallSeconds = 1.5d, Jobs = 2 });
        ReportJson.Write(report, _dir);
        ReportMarkdown.Write(report, _dir);
        ReportPlots.Write(report, _dir);

        var json = File.ReadAllText(Path.Combine(_dir, ReportJson.FileName));
        var node = JsonNode.Parse(json)!;
        Assert.Equal(0.6667d, node["levels"]![0]!["clear_rate"]!.GetValue<double>());
        Assert.Equal(20d, node["levels"]![0]!["seconds"]!["median"]!.GetValue<double>());
        Assert.Equal(22, node["run_results"]![1]!["seed"]!.GetValue<int>());
        Assert.Equal(1.5d, node["time"]!["wall_seconds"]!.GetValue<double>());
        // Comparing the serialized text of both reports covers every written field, without
        // relying on equality of the lists inside them.
        Assert.Equal(ReportJson.Serialize(report), ReportJson.Serialize(ReportJson.Deserialize(json)));

        var markdown = File.ReadAllText(Path.Combine(_dir, ReportMarkdown.FileName));
        Assert.Contains("| 1 | Level1 | 3 | 66.7 % | 33.3 % | 20.0 | 12.0 | 28.0 | 5.0 | 15.0 | 97.5 % | 100 % | 100 % | 100 % | 0 |", markdown);
        Assert.Contains("| 2 | 33 | 0/2 | 1: failed 10.0, 2: unfinished 300.0 |", markdown);
        foreach (var (file, _) in ReportPlots.Files)
        {
            Assert.Contains($"]({file})", markdown);
            var png = File.ReadAllBytes(Path.Combine(_dir, file));
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // Width and height from the IHDR chunk.
            Assert.Equal((900, 500), (BigEndian(png, 16), BigEndian(png, 20)));
        }
    }

    /// <summary>
    /// PNG stores integers with the highest byte first, so a width of 900 is 0, 0, 3, 132 and comes
    /// back as 3 * 256 + 132. The width starts at byte 16, after the 8-byte signature and the
    /// chunk's length and type.
    /// </summary>
    private static int BigEndian(byte[] bytes, int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
}
