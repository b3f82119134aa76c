using System.Text.Json;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.App.Tests;

/// <summary>The publishing kit in real headless runs: house ads between levels, the event store and its report.</summary>
public sealed class KitRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmora-kit-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private string EventsPath => Path.Combine(_dataDir, EventStore.FileName);

    /// <summary>
    /// An install whose interstitial interval is <paramref name="interval"/> s, with ads that always load
    /// and show, and groups under which the scripted player wins its fights (harmless enemies, a strong blade).
    /// </summary>
    private void PrepareInstall(int interval, bool adsNeverReportTheirEnd = false)
    {
        using var store = new SqliteKeyValueStore(SettingsLocation.DatabasePath(_dataDir));
        var record = new SystemService.SaveData(250f)
        {
            testGroupAssigned = true,
            testGroupValues = ["InterstitialInterval_" + interval, "EnemyAttackingDamageValueRate_0", "PlayerAttackingDamageValueRate_300"],
        };
        store.SetString(SystemService.settingsSaveDataKey, Velmora.Engine.JsonRecords.ToJson(record));
        store.SetFloat(HouseAdSettings.FillRateKey, 1f);
        store.SetFloat(HouseAdSettings.LoadFailureRateKey, 0f);
        store.SetFloat(HouseAdSettings.DisplayFailureRateKey, 0f);
        store.SetInt(HouseAdSettings.NeverEndsKey, adsNeverReportTheirEnd ? 1 : 0);
        store.Save();
    }

    [Fact]
    public void Two_cleared_levels_past_a_short_interval_each_show_a_house_ad_and_the_store_and_report_hold_it_all_in_order()
    {
        // A level lasts longer than a second, so the interval has passed at both level ends whatever the fights took.
        PrepareInstall(interval: 1);
        var run = AppProcess.Run("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", _dataDir);
        Assert.Equal(0, run.ExitCode);
        using var result = JsonDocument.Parse(run.LastLine["result: ".Length..]);
        Assert.Equal(2, result.RootElement.GetProperty("levels_cleared").GetInt32());
        Assert.Equal(2, result.RootElement.GetProperty("interstitials_offered").GetInt32());

        var rows = EventStore.ReadAll(EventsPath);
        Assert.Equal("session_start", rows.First(r => r.Sdk == "analytics" && r.Name != "user_property").Name);
        bool IsInterstitialRevenue(EventRow r) => r.Name == "tk_revenue" && r.Parameters.Contains("\"interstitial\"", StringComparison.Ordinal);
        var flow = rows.Where(r => r.Sdk == "analytics" && (r.Name is "level_start" or "level_end" || IsInterstitialRevenue(r)))
            .Select(r => r.Name + ":" + Level(r)).ToList();
        Assert.Equal(["level_start:1", "tk_revenue:", "level_end:1", "level_start:2", "tk_revenue:", "level_end:2"], flow);
        var revenues = rows.Where(IsInterstitialRevenue).Select(r => JsonDocument.Parse(r.Parameters).RootElement.GetProperty("revenue").GetDouble()).ToList();

        var levelEnd = JsonDocument.Parse(rows.First(r => r.Name == "level_end").Parameters).RootElement;
        Assert.Equal(["level_time", "avg_frame_time", "total_play_time", "level_number"], levelEnd.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1.0 / 60, levelEnd.GetProperty("avg_frame_time").GetDouble(), 6);
        Assert.All(revenues, revenue => Assert.InRange(revenue, 0.002, 0.02));
        Assert.Equal(2, rows.Count(r => r.Sdk == "ads" && r.Name == "impression" && r.Parameters.Contains("interstitial", StringComparison.Ordinal)));
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.Id < p.Second.Id));

        var report = AppProcess.Run("report", "--data-dir", _dataDir);
        Assert.Equal(0, report.ExitCode);
        var lines = report.Output.Split('\n').Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToList();
        Assert.Contains("sessions: 1", lines);
        Assert.Contains(lines, l => l.StartsWith("1 1 1 0 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("2 1 1 0 ", StringComparison.Ordinal));
        Assert.Contains("interstitial 2 2 0", lines);
        Assert.Contains(lines, l => l.StartsWith("revenue (USD):", StringComparison.Ordinal) && l.Contains("interstitial " + revenues.Sum().ToString("F6", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Contains("test_group_0 = InterstitialInterval_1", lines);

        var json = AppProcess.Run("report", "--data-dir", _dataDir, "--json");
        using var document = JsonDocument.Parse(json.Output);
        Assert.Equal(2, document.RootElement.GetProperty("ads").GetProperty("interstitial").GetProperty("shown").GetInt32());
        Assert.Equal(2, document.RootElement.GetProperty("all_levels").GetProperty("clears").GetInt32());
    }

    [Fact]
    public void A_locked_event_store_never_stops_the_game_is_logged_once_and_keeps_what_it_held()
    {
        using (var earlier = new EventStore(EventsPath, "earlier-run"))
        {
            earlier.Append("analytics", "from_an_earlier_run", "{}");
        }

        var errors = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && entry.Message.StartsWith("[EventStore]", StringComparison.Ordinal))
            {
                errors.Add(entry.Message);
            }
        }

        var output = new StringWriter();
        var wasQuiet = Log.Quiet;
        Log.Quiet = true;
        Log.Received += Listen;
        try
        {
            using var locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={EventsPath};Pooling=False");
            locker.Open();
            using (var begin = locker.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }

            using var store = new SqliteKeyValueStore(SettingsLocation.DatabasePath(_dataDir));
            var options = new Hosting.AppOptions { Headless = true, Autoplay = true, Levels = 2, Seed = 1, DataDir = _dataDir };
            Assert.Equal(0, Hosting.SceneRunner.RunHeadless(options, new GameRun.GameRunScene(), store, output));
        }
        finally
        {
            Log.Received -= Listen;
            Log.Quiet = wasQuiet;
        }

        using var result = JsonDocument.Parse(output.ToString().Trim()["result: ".Length..]);
        Assert.Equal(2, result.RootElement.GetProperty("levels_played").GetInt32());
        Assert.Single(errors);
        Assert.Contains("database is locked", errors[0]);
        Assert.Equal(["from_an_earlier_run"], EventStore.ReadAll(EventsPath).Select(r => r.Name));
    }

    [Fact]
    public void Ads_that_never_report_their_end_are_left_by_the_emergency_button_and_the_next_one_still_shows()
    {
        PrepareInstall(interval: 1, adsNeverReportTheirEnd: true);
        var run = AppProcess.Run("--headless", "--autoplay", "--levels", "3", "--seed", "1", "--verbose", "--data-dir", _dataDir);
        Assert.Equal(0, run.ExitCode);
        using var result = JsonDocument.Parse(run.LastLine["result: ".Length..]);
        Assert.Equal(3, result.RootElement.GetProperty("levels_played").GetInt32());

        // Every offer was shown, closed without notice and left by the player's tap on the way out.
        var ads = EventStore.ReadAll(EventsPath).Where(r => r.Sdk == "ads" && r.Name is "show" or "closed_without_notice" or "display_failed" or "hidden")
            .Select(r => r.Name).ToList();
        var offers = result.RootElement.GetProperty("interstitials_offered").GetInt32();
        Assert.True(offers >= 2, "offers: " + offers);
        Assert.Equal(Enumerable.Repeat(new[] { "show", "closed_without_notice" }, offers).SelectMany(p => p), ads);
        Assert.Equal(offers, run.Output.Split('\n').Count(l => l.Contains("[AdService] emergency next button pressed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(new[] { "report", "--bogus" }, 2, "unknown or incomplete option '--bogus'")]
    [InlineData(new[] { "report", "--data-dir" }, 2, "unknown or incomplete option '--data-dir'")]
    [InlineData(new[] { "report", "--data-dir", "/nonexistent/velmora" }, 1, "no event store at /nonexistent/velmora/events.db")]
    public void Report_refuses_bad_options_and_a_missing_store(string[] args, int exitCode, string message)
    {
        var run = AppProcess.Run(args);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    private static string Level(EventRow row) =>
        JsonDocument.Parse(row.Parameters).RootElement.TryGetProperty("level_number", out var n) ? n.GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
}
