/*
 * Turns the raw rows of the event store into one record of play figures. From splits the rows by
 * the SDK that sent them, tallies level events in one pass, sums revenue by placement, then counts
 * ads, exceptions and sessions. Text and Format read single string fields out of a row's JSON
 * parameters, and GroupsOf orders the A/B groups for display. No state is kept between calls. Rows
 * must come oldest first, because the latest groups and attribution are taken from the last
 * matching row.
 */
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.App.Report;

/// <summary>What the event store says about play: sessions, levels, ads, revenue, exceptions and this install's A/B groups.</summary>
public sealed record EventReport
{
    public required string Path { get; init; }
    public required int Rows { get; init; }
    public required int Sessions { get; init; }
    /// <summary>
    /// Ascending by level number, so a line for events without a number comes first; a level
    /// without events has no line.
    /// </summary>
    public required IReadOnlyList<LevelLine> Levels { get; init; }
    public required LevelLine AllLevels { get; init; }
    public required IReadOnlyList<AdLine> Ads { get; init; }
    public required int BannerImpressions { get; init; }
    public required int AdLoadFailures { get; init; }
    /// <summary>
    /// Summed amount per placement, in ordinal order of the names.
    /// </summary>
    public required IReadOnlyDictionary<string, double> Revenue { get; init; }
    public required double TotalRevenue { get; init; }
    public required IReadOnlyList<ExceptionLine> Exceptions { get; init; }
    public required IReadOnlyList<KeyValuePair<string, string>> AbGroups { get; init; }
    /// <summary>
    /// Null when no attribution_changed row is stored, which the text report words as not yet
    /// received.
    /// </summary>
    public required string? Attribution { get; init; }

    /// <param name="Level">1-based level number; 0 for level events that carry none.</param>
    public sealed record LevelLine(int Level, int Starts, int Clears, int Fails, double? MeanSeconds);

    public sealed record AdLine(string Format, int Offered, int Shown, int Failed);

    public sealed record ExceptionLine(string Message, int Count);

    public static EventReport From(string path, IReadOnlyList<EventRow> rows)
    {
        var analytics = rows.Where(r => r.Sdk == LocalAnalytics.SdkName).ToList();
        var ads = rows.Where(r => r.Sdk == HouseAdNetwork.SdkName).ToList();
        var levels = new SortedDictionary<int, (int Starts, int Clears, int Fails, List<double> Times)>();
        var allTimes = new List<double>();
        foreach (var row in analytics)
        {
            // Both kinds of ending are told apart here so that they can share the timing code
            // below; other events are dropped before their JSON is parsed.
            var kind = row.Name switch
            {
                AnalyticsNames.EventLevelStart => 0,
                AnalyticsNames.EventLevelEnd => 1,
                "tk_level_fail" => 2,
                _ => -1,
            };
            if (kind < 0)
            {
                continue;
            }

            using var json = JsonDocument.Parse(row.Parameters);
            // A missing number, or one that is no 32-bit integer such as 2.5, puts the event under
            // level 0 instead of losing it.
            var level = json.RootElement.TryGetProperty("level_number", out var number) && number.TryGetInt32(out var n) ? n : 0;
            // The tuple is a value type, so line is a copy: the counters raised below reach the
            // dictionary only through the write-back at the end of the loop body. Times is a list
            // and is shared by reference.
            var line = levels.TryGetValue(level, out var found) ? found : (Starts: 0, Clears: 0, Fails: 0, Times: new List<double>());
            if (kind == 0)
            {
                line.Starts++;
            }
            else
            {
                if (kind == 1)
                {
                    line.Clears++;
                }
                else
                {
                    line.Fails++;
                }

                // An ending without a time still counts as a clear or fail, but stays out of the
                // means.
                if (json.RootElement.TryGetProperty("level_time", out var time) && time.TryGetDouble(out var seconds))
                {
                    line.Times.Add(seconds);
                    allTimes.Add(seconds);
                }
            }

            levels[level] = line;
        }

        // An interstitial that was not ready is logged through analytics, not among the ad
        // network's rows, so it is counted here and handed to AdsOf.
        var notReady = analytics.Count(r => r.Name == "tk_interstitial_not_ready");
        var revenue = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var row in analytics.Where(r => r.Name == "tk_revenue"))
        {
            using var json = JsonDocument.Parse(row.Parameters);
            var placement = json.RootElement.TryGetProperty("placement", out var p) ? p.GetString() ?? "" : "";
            var amount = json.RootElement.TryGetProperty("revenue", out var r) && r.TryGetDouble(out var v) ? v : 0d;
            // A row whose amount is absent adds 0 but still creates an entry for its placement.
            revenue[placement] = revenue.GetValueOrDefault(placement) + amount;
        }

        // The groups are drawn once per install and sent each session: the latest session that sent them
        // (a later one may have sent none, in China or with analytics down).
        var groupSession = analytics.LastOrDefault(r => r.Name == "user_property")?.Session;
        // The overall mean is taken over the single times, not over the level means: times 10 and
        // 20 on one level and 60 on another give 30, not 37.5. Without any user_property row
        // groupSession is null and the group list comes out empty.
        return new EventReport
        {
            Path = path,
            Rows = rows.Count,
            Sessions = rows.Select(r => r.Session).Distinct(StringComparer.Ordinal).Count(),
            Levels = levels.Select(l => new LevelLine(l.Key, l.Value.Starts, l.Value.Clears, l.Value.Fails, Mean(l.Value.Times))).ToList(),
            AllLevels = new LevelLine(0, levels.Values.Sum(l => l.Starts), levels.Values.Sum(l => l.Clears), levels.Values.Sum(l => l.Fails), Mean(allTimes)),
            Ads =
            [
                AdsOf(ads, "interstitial", notReady),
                AdsOf(ads, "rewarded", 0),
            ],
            BannerImpressions = ads.Count(r => r.Name == "impression" && Format(r) == "banner"),
            AdLoadFailures = ads.Count(r => r.Name == "load_failed"),
            Revenue = revenue,
            TotalRevenue = revenue.Values.Sum(),
            Exceptions = analytics.Where(r => r.Name == "tk_exception")
                .GroupBy(r => Text(r, "message"), StringComparer.Ordinal)
                .Select(g => new ExceptionLine(g.Key, g.Count()))
                .OrderByDescending(e => e.Count).ThenBy(e => e.Message, StringComparer.Ordinal)
                .ToList(),
            AbGroups = GroupsOf(analytics.Where(r => r.Session == groupSession && r.Name == "user_property")),
            Attribution = rows.LastOrDefault(r => r.Sdk == LocalAttribution.SdkName && r.Name == "attribution_changed") is { } attribution
                ? Text(attribution, "network")
                : null,
        };
    }

    /// <summary>Offered: every show the kit asked for (also when none was ready); shown: impressions; failed: not ready or failed to display.</summary>
    private static AdLine AdsOf(List<EventRow> ads, string format, int notReady)
    {
        var shows = ads.Count(r => r.Name == "show" && Format(r) == format);
        var shown = ads.Count(r => r.Name == "impression" && Format(r) == format);
        var failed = ads.Count(r => r.Name == "display_failed" && Format(r) == format);
        // Shows that were not ready raise both offered and failed. With 5 show rows, 4
        // impressions, 1 display_failed and 2 not ready, the line reads offered 7, shown 4, failed
        // 3.
        return new AdLine(format, shows + notReady, shown, failed + notReady);
    }

    /// <summary>Name and value of each property, latest value kept, "test_group_2" before "test_group_10".</summary>
    private static List<KeyValuePair<string, string>> GroupsOf(IEnumerable<EventRow> properties)
    {
        var groups = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in properties)
        {
            groups[Text(row, "name")] = Text(row, "value");
        }

        // Plain string order would put "test_group_10" before "test_group_2"; comparing the stem
        // first and the number second avoids that.
        return groups.OrderBy(g => Stem(g.Key), StringComparer.Ordinal).ThenBy(g => Number(g.Key)).ToList();
    }

    /// <summary>
    /// Index where the trailing digits begin: 11 for "test_group_10", the full length for a name
    /// that ends in no digit, 0 for a name of digits only.
    /// </summary>
    private static int DigitsStart(string name)
    {
        var i = name.Length;
        while (i > 0 && char.IsAsciiDigit(name[i - 1]))
        {
            i--;
        }

        return i;
    }

    private static string Stem(string name) => name[..DigitsStart(name)];

    /// <summary>
    /// A name without trailing digits, or with too many for a long, gets -1 and so sorts ahead of
    /// the numbered names with the same stem.
    /// </summary>
    private static long Number(string name) => long.TryParse(name[DigitsStart(name)..], out var n) ? n : -1;

    private static string Format(EventRow row) => Text(row, "format");

    /// <summary>
    /// Parses the row's parameters anew on each call, so the returned string does not depend on the
    /// disposed document. A missing or non-string value gives an empty string, never null, which
    /// lets callers use the result as a key.
    /// </summary>
    private static string Text(EventRow row, string key)
    {
        using var json = JsonDocument.Parse(row.Parameters);
        return json.RootElement.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
    }

    /// <summary>
    /// Average throws on an empty list, so no times means null, which is reported as no mean rather
    /// than as 0.
    /// </summary>
    private static double? Mean(List<double> values) => values.Count == 0 ? null : values.Average();
}
