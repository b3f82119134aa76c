/*
 * Runs the report command: it reads the options, finds and loads the event store, has
 * EventReport.From work out the figures and writes them in one of two forms. Run returns 0 on
 * success, 1 when the store is missing or cannot be read, and Program.UsageError for bad options.
 * Problems go to the error writer and the report to the output writer, which stays untouched until
 * the report is complete. ToJson and ToText only format a finished report; a new figure has to be
 * added to both to show up in both.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.App.Report;

/// <summary><c>velmora report [--data-dir DIR] [--json]</c>: prints what the event store holds, as text or one JSON object.</summary>
public static class ReportCommand
{
    public const string Name = "report";
    public const string Usage = "usage: Velmora.App report [--data-dir DIR] [--json]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? dataDir = null;
        var json = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--json":
                    json = true;
                    break;
                // The guard sends a trailing "--data-dir" without a value to the default case,
                // which reports it as incomplete. Otherwise the next argument is taken as the
                // folder whatever it looks like, and the increment keeps the loop from reading it
                // as an option.
                case "--data-dir" when i + 1 < args.Count:
                    dataDir = args[++i];
                    break;
                default:
                    error.WriteLine($"velmora: report: unknown or incomplete option '{args[i]}'");
                    error.WriteLine(Usage);
                    return Program.UsageError;
            }
        }

        var path = Path.Combine(SettingsLocation.DataFolder(dataDir), EventStore.FileName);
        // Checked ahead of reading so that a wrong folder, or one where nothing was played, gets a
        // message that says what to do.
        if (!File.Exists(path))
        {
            error.WriteLine($"velmora: report: no event store at {path} (play a run first, or pass --data-dir)");
            return 1;
        }

        IReadOnlyList<EventRow> rows;
        try
        {
            rows = EventStore.ReadAll(path);
        }
        catch (IOException exception)
        {
            error.WriteLine($"velmora: report: cannot read {path}: {exception.Message}");
            return 1;
        }

        var report = EventReport.From(path, rows);
        // ToText ends its last line itself, while the serialiser does not, so the JSON form gets
        // its newline here.
        output.Write(json ? ToJson(report) + "\n" : ToText(report));
        return 0;
    }

    /// <summary>
    /// The keys are spelled out by hand, so renaming a property of the report leaves the JSON as it
    /// is. Rounding to 6 places hides binary noise, such as 0.1 + 0.2 giving 0.30000000000000004.
    /// The total is rounded from the full sum, so it can differ in the last place from the sum of
    /// the rounded entries. ToDictionary throws on a repeated key, so ad formats must be unique.
    /// </summary>
    public static string ToJson(EventReport report) => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["path"] = report.Path,
        ["rows"] = report.Rows,
        ["sessions"] = report.Sessions,
        ["levels"] = report.Levels.Select(Level).ToList(),
        ["all_levels"] = Level(report.AllLevels),
        ["ads"] = report.Ads.ToDictionary(a => a.Format, a => new { offered = a.Offered, shown = a.Shown, failed = a.Failed }),
        ["banner_impressions"] = report.BannerImpressions,
        ["ad_load_failures"] = report.AdLoadFailures,
        ["revenue"] = report.Revenue.ToDictionary(r => r.Key, r => Math.Round(r.Value, 6)),
        ["revenue_total"] = Math.Round(report.TotalRevenue, 6),
        ["exceptions"] = report.Exceptions.Select(e => new { message = e.Message, count = e.Count }).ToList(),
        ["ab_groups"] = report.AbGroups.ToDictionary(g => g.Key, g => g.Value),
        ["attribution"] = report.Attribution,
    });

    public static string ToText(EventReport report)
    {
        var text = new StringBuilder();
        text.Append("event store: ").Append(report.Path).Append(" (").Append(report.Rows).Append(" rows)\n");
        text.Append("sessions: ").Append(report.Sessions).Append('\n');
        text.Append("levels:\n");
        text.Append(string.Format(CultureInfo.InvariantCulture, "  {0,-6} {1,7} {2,7} {3,7} {4,10}\n", "level", "starts", "clears", "fails", "mean time"));
        // AllLevels carries level 0, the same as the line for events without a number, so a copy
        // marked -1 is appended to tell the two apart. The report itself is not changed.
        foreach (var line in report.Levels.Append(report.AllLevels with { Level = -1 }))
        {
            var name = line.Level switch { -1 => "all", 0 => "?", var n => n.ToString(CultureInfo.InvariantCulture) };
            // The invariant culture keeps the decimal point a dot on every machine: 12.5 prints as
            // "12.50 s". A level without timed endings prints "-".
            var mean = line.MeanSeconds is { } seconds ? seconds.ToString("F2", CultureInfo.InvariantCulture) + " s" : "-";
            text.Append(string.Format(CultureInfo.InvariantCulture, "  {0,-6} {1,7} {2,7} {3,7} {4,10}\n", name, line.Starts, line.Clears, line.Fails, mean));
        }

        text.Append("ads:\n");
        text.Append(string.Format(CultureInfo.InvariantCulture, "  {0,-13} {1,7} {2,7} {3,7}\n", "format", "offered", "shown", "failed"));
        foreach (var ad in report.Ads)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "  {0,-13} {1,7} {2,7} {3,7}\n", ad.Format, ad.Offered, ad.Shown, ad.Failed));
        }

        text.Append("  banner impressions: ").Append(report.BannerImpressions).Append(", load failures: ").Append(report.AdLoadFailures).Append('\n');
        text.Append("revenue (USD): ");
        text.Append(report.Revenue.Count == 0
            ? "none"
            : string.Join(", ", report.Revenue.Select(r => r.Key + " " + r.Value.ToString("F6", CultureInfo.InvariantCulture)))
              + ", total " + report.TotalRevenue.ToString("F6", CultureInfo.InvariantCulture));
        text.Append('\n');
        // Counts occurrences, not distinct messages: one message seen 3 times and another seen
        // twice give 5, followed by two lines.
        text.Append("exceptions: ").Append(report.Exceptions.Count == 0 ? "none" : report.Exceptions.Sum(e => e.Count).ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var exception in report.Exceptions)
        {
            text.Append("  ").Append(exception.Count).Append(" x ").Append(exception.Message).Append('\n');
        }

        text.Append("A/B groups of this install:").Append(report.AbGroups.Count == 0 ? " none recorded" : string.Empty).Append('\n');
        foreach (var (key, value) in report.AbGroups)
        {
            text.Append("  ").Append(key).Append(" = ").Append(value).Append('\n');
        }

        text.Append("attribution: ").Append(report.Attribution ?? "not yet received").Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Shared by the single levels and the total. The cast gives the conditional a nullable type,
    /// so a level without times is written as null instead of 0.
    /// </summary>
    private static object Level(EventReport.LevelLine line) => new
    {
        level = line.Level,
        starts = line.Starts,
        clears = line.Clears,
        fails = line.Fails,
        mean_seconds = line.MeanSeconds is { } s ? Math.Round(s, 3) : (double?)null,
    };
}
