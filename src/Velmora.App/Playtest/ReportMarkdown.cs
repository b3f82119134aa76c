/*
 * Lays the report out as Markdown: a summary, a table of levels, the plot images and a table of
 * runs. Render only formats figures that PlaytestReport already holds, apart from counting the
 * cleared levels of each run, and Write stores the text. The images are linked by bare file name,
 * so the plots must be written to the same folder as report.md.
 */
using System.Globalization;
using System.Text;

namespace Velmora.App.Playtest;

/// <summary>report.md: the report as tables a person reads, with the plots linked.</summary>
public static class ReportMarkdown
{
    public const string FileName = "report.md";

    public static void Write(PlaytestReport report, string directory) =>
        File.WriteAllText(Path.Combine(directory, FileName), Render(report));

    public static string Render(PlaytestReport report)
    {
        var text = new StringBuilder();
        var total = report.Total;
        text.AppendLine("# Playtest report").AppendLine();
        // Invariant keeps the decimal point a point, whatever the machine's culture.
        text.AppendLine(Invariant($"Seed {report.Seed}, {report.Runs} runs of {report.LevelsPerRun} levels, {report.Time.Jobs} at a time; wall time {report.Time.WallSeconds:0.0} s."));
        text.AppendLine(Invariant($"Levels played {total.LevelsPlayed}: cleared {total.Cleared}, failed {total.Failed}, unfinished {total.Unfinished}; {total.GameSeconds:0.0} s of play, {total.Hits} hits, {total.ChunksDestroyed} chunks destroyed, {total.RingOuts} ring-outs."));
        text.AppendLine();

        text.AppendLine("## Levels").AppendLine();
        // The header, the alignment row and the rows built in the loop must keep the same 15
        // columns in the same order; a new column has to be added to all three.
        text.AppendLine("| level | name | runs | cleared | failed | median s | p10 s | p90 s | hits / run | chunks / run | upright | particle | hit stop | shake | ring-outs |");
        text.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var level in report.Levels)
        {
            var effects = level.HitEffects;
            // Hits and chunks are means per run, but ring-outs are the total over all runs of the
            // level.
            text.AppendLine(Invariant(
                $"| {level.Level} | {level.Name} | {level.Runs} | {Percent(level.ClearRate)} | {Percent(level.FailRate)} | {Seconds(level.Seconds.Median)} | {Seconds(level.Seconds.P10)} | {Seconds(level.Seconds.P90)} | {level.Hits.Mean:0.0} | {level.ChunksDestroyed.Mean:0.0} | {Percent(level.UprightShare)} | {Percent(effects.Particle)} | {Percent(effects.HitStop)} | {Percent(effects.Shake)} | {level.RingOuts} |"));
        }

        text.AppendLine();
        text.AppendLine("Upright: share of the fighters' alive time with the pelvis above 70 % of its rest height. Particle, hit stop, shake: share of accepted hits whose burst of hit effects showed it.");
        text.AppendLine();

        text.AppendLine("## Plots").AppendLine();
        // Taking names and titles from ReportPlots.Files keeps the links in step with the files it
        // lists.
        foreach (var (file, title) in ReportPlots.Files)
        {
            text.AppendLine($"![{title}]({file})").AppendLine();
        }

        text.AppendLine("## Runs").AppendLine();
        text.AppendLine("| run | seed | cleared | results (level: result, seconds) |");
        text.AppendLine("|---:|---:|---:|---|");
        foreach (var run in report.RunResults)
        {
            var cleared = run.Levels.Count(l => l.Result == LevelRun.Cleared);
            // Gives text such as "1: cleared 23.4, 2: failed 41.0", in the order the levels were
            // played.
            var results = string.Join(", ", run.Levels.Select(l => Invariant($"{l.Level}: {l.Result} {l.Seconds:0.0}")));
            text.AppendLine(Invariant($"| {run.Run} | {run.Seed} | {cleared}/{run.Levels.Count} | {results} |"));
        }

        return text.ToString();
    }

    /// <summary>
    /// A share of 0.6667 becomes "66.7 %" and 0.5 becomes "50 %". Null becomes a dash, so missing
    /// data is not read as 0 %.
    /// </summary>
    private static string Percent(double? share) => share is { } s ? Invariant($"{s * 100d:0.#} %") : "–";

    private static string Seconds(double? seconds) => seconds is { } s ? Invariant($"{s:0.0}") : "–";

    /// <summary>
    /// The FormattableString parameter hands over the text still unformatted; with a string
    /// parameter the numbers would already have been formatted in the current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
