/*
 * Carries a playtest from its arguments to the finished report. Run checks the options, creates
 * the output folder, plays the games through PlaytestJobs inside PlaytestProgress, then builds one
 * PlaytestReport and hands it to the three writers. It returns 0 once the report is written,
 * however the levels went, and UsageError when the arguments are refused.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velmora.App.Playtest;

/// <summary>
/// `playtest`: plays R headless games of N levels with the scripted human player, J at a time, and
/// writes report.json, report.md and the plots to the output folder.
/// </summary>
public static class PlaytestCommand
{
    public const int UsageError = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var options = PlaytestOptions.Parse(args, out var problem);
        var levelCount = PlaytestGame.LevelCount();
        // Does not match when parsing failed, which keeps the parser's own message, nor when
        // --levels was left out. Clearing options sends too large a number through the same usage
        // exit below.
        if (options is { Levels: { } wanted } && wanted > levelCount)
        {
            (options, problem) = (null, $"--levels {wanted} is more than the {levelCount} levels of the list");
        }

        if (options is null)
        {
            error.WriteLine($"velmora playtest: {problem}");
            error.WriteLine(PlaytestOptions.Usage);
            return UsageError;
        }

        var levels = options.Levels ?? levelCount;
        var outDir = Path.GetFullPath(options.OutDir);
        Directory.CreateDirectory(outDir);

        var clock = Stopwatch.StartNew();
        // A run's seed is computed from the base seed and the run number, not from the thread that
        // plays it. PlaytestJobs calls back under its lock, so the progress action needs none of
        // its own. If a run crashes, the exception leaves here before any report is written.
        var runs = PlaytestProgress.Track(options.Runs, output, done => PlaytestJobs.Run(
            options.Runs,
            options.Jobs,
            run => PlaytestGame.Play(run, RunSeeds.ForRun(options.Seed, run), levels),
            (_, record) => done(Describe(record))));
        clock.Stop();

        var report = PlaytestReport.Build(options.Seed, levels, runs, new PlaytestReport.Timing
        {
            WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
            Jobs = options.Jobs,
        });
        ReportJson.Write(report, outDir);
        ReportMarkdown.Write(report, outDir);
        ReportPlots.Write(report, outDir);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playtest: {runs.Count} runs of {levels} levels in {clock.Elapsed.TotalSeconds:0.0} s; cleared {report.Total.Cleared} of {report.Total.LevelsPlayed}; report in {Path.Combine(outDir, ReportMarkdown.FileName)}"));
        return 0;
    }

    private static string Describe(RunRecord run) =>
        $"run {run.Run} (seed {run.Seed}): cleared {run.Levels.Count(l => l.Result == LevelRun.Cleared)}/{run.Levels.Count}";
}
