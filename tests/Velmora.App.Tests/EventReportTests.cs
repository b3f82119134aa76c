/*
 * Checks the figures EventReport derives from logged event rows. The helpers build rows in memory,
 * so no database is read, and each test feeds a short hand-made log whose totals can be worked out
 * by eye. The logs include rows that must not count, or that arrive out of order, to show which
 * ones the report uses.
 */
using Velmora.App.Report;
using Velmora.Engine;

namespace Velmora.App.Tests;

public class EventReportTests
{

    /// <summary>
    /// Number and time are the same in all rows, so only a row's place in the list can tell earlier
    /// from later.
    /// </summary>
    private static EventRow Row(string session, string sdk, string name, string parameters = "{}") =>
        new(0, "2026-01-01T00:00:00.000Z", session, sdk, name, parameters);

    private static EventReport Report(params EventRow[] rows) => EventReport.From("events.db", rows);

    /// <summary>
    /// The doubled braces are literal braces in an interpolated string; the payload names one test
    /// group and its value.
    /// </summary>
    private static EventRow Group(string session, int index, string value) =>
        Row(session, "analytics", "user_property", $"{{\"name\":\"test_group_{index}\",\"value\":\"{value}\"}}");

    [Fact]
    public void Levels_count_starts_clears_and_fails_and_average_the_level_time_of_their_ends()
    {
        // Level 1 has two starts, one fail after 30 and one clear after 10, so its average is (30
        // + 10) / 2 = 20. The level_end of level 2 comes from the attribution sdk and must be
        // ignored, which leaves no clears and a null average.
        var report = Report(
            Row("a", "analytics", "level_start", "{\"total_play_time\":0,\"level_number\":1}"),
            Row("a", "analytics", "tk_level_fail", "{\"level_time\":30,\"level_number\":1}"),
            Row("a", "analytics", "level_start", "{\"total_play_time\":30,\"level_number\":1}"),
            Row("a", "analytics", "level_end", "{\"level_time\":10,\"level_number\":1}"),
            Row("b", "analytics", "level_start", "{\"total_play_time\":40,\"level_number\":2}"),
            Row("b", "attribution", "level_end", "{\"level_time\":99,\"level_number\":2}"));

        Assert.Equal([new EventReport.LevelLine(1, 2, 1, 1, 20d), new EventReport.LevelLine(2, 1, 0, 0, null)], report.Levels);
        // The line for all levels carries number 0 and sums the starts: 2 + 1 = 3.
        Assert.Equal(new EventReport.LevelLine(0, 3, 1, 1, 20d), report.AllLevels);
        Assert.Equal(2, report.Sessions);
    }

    [Fact]
    public void Ads_offered_count_every_show_and_every_not_ready_request_and_revenue_adds_up_by_placement()
    {
        var report = Report(
            Row("a", "ads", "show", "{\"format\":\"interstitial\"}"),
            Row("a", "ads", "impression", "{\"format\":\"interstitial\",\"revenue\":\"0.01\"}"),
            Row("a", "ads", "show", "{\"format\":\"interstitial\"}"),
            Row("a", "ads", "display_failed", "{\"format\":\"interstitial\",\"reason\":\"display failed\"}"),
            Row("a", "analytics", "tk_interstitial_not_ready"),
            Row("a", "ads", "impression", "{\"format\":\"banner\",\"revenue\":\"0.001\"}"),
            Row("a", "ads", "load_failed", "{\"format\":\"banner\",\"reason\":\"offline\"}"),
            Row("a", "analytics", "tk_revenue", "{\"placement\":\"interstitial\",\"revenue\":0.01}"),
            Row("a", "analytics", "tk_revenue", "{\"placement\":\"banner\",\"revenue\":0.001}"),
            Row("a", "analytics", "tk_revenue", "{\"placement\":\"banner\",\"revenue\":0.002}"));

        // Two shows and one not-ready request make 3 offers, of which 1 led to an impression. The
        // other 2 are the failed display and the not-ready request.
        Assert.Equal(new EventReport.AdLine("interstitial", 3, 1, 2), report.Ads[0]);
        Assert.Equal((1, 1), (report.BannerImpressions, report.AdLoadFailures));
        // Banner revenue is 0.001 + 0.002. Compared to nine decimals, because sums of doubles are
        // not exact.
        Assert.Equal(0.003, report.Revenue["banner"], 9);
        // Only the tk_revenue rows count: 0.01 + 0.003 = 0.013. Adding the revenue on the
        // impression rows as well would give 0.024.
        Assert.Equal(0.013, report.TotalRevenue, 9);
    }

    [Fact]
    public void Exceptions_group_by_message_most_frequent_first()
    {
        var report = Report(
            Row("a", "analytics", "tk_exception", "{\"message\":\"b failed\"}"),
            Row("a", "analytics", "tk_exception", "{\"message\":\"a failed\"}"),
            Row("b", "analytics", "tk_exception", "{\"message\":\"b failed\"}"));

        // The count decides the order, so "b failed" comes before "a failed" despite the alphabet,
        // and its two rows come from different sessions.
        Assert.Equal([new EventReport.ExceptionLine("b failed", 2), new EventReport.ExceptionLine("a failed", 1)], report.Exceptions);
    }

    [Fact]
    public void The_groups_are_the_latest_session_that_sent_them_in_index_order()
    {
        var groups = Enumerable.Range(0, 12).Select(i => Group("first", i, "old_" + i)).ToList();
        // Sent in reverse, so the report has to sort the groups itself.
        groups.AddRange(Enumerable.Range(0, 12).Reverse().Select(i => Group("second", i, "G" + i)));
        // The newest session sent no groups; it must not hide those of the second.
        groups.Add(Row("third", "device", "session"));
        var report = Report([.. groups]);

        // Twelve groups tell index order from text order, which would put test_group_10 right
        // after test_group_1.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "test_group_" + i), report.AbGroups.Select(g => g.Key));
        Assert.Equal("G10", report.AbGroups[10].Value);
    }
}
