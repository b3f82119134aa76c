/*
 * Checks how the analytics wrapper queues events, sends them once its dependency check has passed,
 * and mirrors them to attribution. Each test builds a Rig around two recording services, adds
 * events, calls Initialize and then pumps ManualUpdate, which is what moves queued events on. The
 * dependency check is either finished from the start or completed by the test, so the time before
 * readiness can be examined. The mirrored copies carry the event name and the device id ahead of
 * the event's own parameters.
 */
using Tavrik;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;
using static Tavrik.AnalyticsSdkWrapper;

namespace Velmora.Game.Tests.Services.Kit;

public class AnalyticsSdkWrapperTests
{
    private sealed class Rig : IDisposable
    {
        private readonly LogCapture _logs = new();

        /// <summary>
        /// A null status leaves the dependency check pending until CompleteCheck is called; any
        /// other value finishes it at once. The token is the one under which events are mirrored to
        /// attribution.
        /// </summary>
        public Rig(string? token = "generic", AnalyticsDependencyStatus? status = null)
        {
            Host = new HeadlessHost();
            // The Attribution initialiser has run before this body, and Analytics is assigned
            // while the arguments are evaluated, so the wrapper and the test share the same
            // recorders.
            Wrapper = new AnalyticsSdkWrapper(Analytics = new RecordingAnalytics(status), Attribution, token);
        }

        public HeadlessHost Host { get; }
        public AnalyticsSdkWrapper Wrapper { get; }
        public RecordingAnalytics Analytics { get; }
        public RecordingAttribution Attribution { get; } = new();
        public IEnumerable<LogEntry> Lines => _logs.Lines;

        public void Dispose()
        {
            // The host goes first, so anything logged while it shuts down still reaches the
            // capture.
            Host.Dispose();
            _logs.Dispose();
        }
    }

    [Fact]
    public void Events_queued_before_the_service_is_ready_go_out_after_it_in_order_with_session_start_first()
    {
        using var rig = new Rig();
        rig.Wrapper.AddEvent(EventType.LevelStart, [new Param("total_play_time", 0d)]);
        rig.Wrapper.AddEvent("tk_custom", []);
        rig.Wrapper.Initialize(false);
        rig.Wrapper.AddEvent(EventType.LevelEnd, []);
        // The check is still pending, so this update must keep the queue intact instead of sending
        // or dropping it.
        rig.Wrapper.ManualUpdate();
        Assert.Empty(rig.Analytics.Events);

        rig.Analytics.CompleteCheck(AnalyticsDependencyStatus.Available);
        rig.Wrapper.ManualUpdate();
        rig.Wrapper.AddErrorEvent("oops");

        // session_start leads although two events were added before Initialize, and the rest keep
        // the order in which they were added.
        Assert.Equal(["session_start", "level_start", "tk_custom", "level_end", "tk_error"], rig.Analytics.Names);
        Assert.Equal("oops", rig.Analytics.Single("tk_error")[0].StringValue);
        Assert.Equal(rig.Analytics.Names, rig.Attribution.Events.Select(e => e.CallbackParameters[0].Value));
        Assert.All(rig.Attribution.Events, e => Assert.Equal(("generic", "adid", "test-adid"), (e.Token, e.CallbackParameters[1].Key, e.CallbackParameters[1].Value)));
    }

    /// <summary>
    /// The China case passes a null status: the check never completes there, so the wrapper must
    /// settle without waiting for it.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, AnalyticsDependencyStatus.UnavailableMissing)]
    public void In_china_or_after_a_failed_check_nothing_is_sent_and_later_events_are_dropped(bool inChina, AnalyticsDependencyStatus? status)
    {
        using var rig = new Rig(status: status);
        rig.Wrapper.AddEvent("early", []);
        rig.Wrapper.Initialize(inChina);
        rig.Wrapper.ManualUpdate();
        // Taken before the late event, so that the equality below shows the event was dropped and
        // not merely left unsent.
        var queued = rig.Wrapper.QueuedCount;
        rig.Wrapper.AddEvent("late", []);

        Assert.Empty(rig.Analytics.Events);
        Assert.False(rig.Wrapper.AnalyticsInitializing || rig.Wrapper.AnalyticsReady);
        Assert.Equal(2, queued);
        Assert.Equal(queued, rig.Wrapper.QueuedCount);
        // A failed check logs one error, while China is a normal outcome and logs none.
        Assert.Equal(status is null ? 0 : 1, rig.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Long_strings_are_cut_to_99_characters_and_floats_reach_attribution_with_18_decimals()
    {
        using var rig = new Rig(status: AnalyticsDependencyStatus.Available);
        rig.Wrapper.Initialize(false);
        // The first 99 of these 150 characters are all x, so a cut at the right place leaves no y.
        var text = new string('x', 120) + new string('y', 30);
        rig.Wrapper.AddEvent("tk_long", [new Param("text", text), new Param("half", 0.5), new Param("count", 7L), new Param(Param.Type.Index, 3L), new Param("nothing", (string?)null)]);

        var sent = rig.Analytics.Single("tk_long");
        Assert.Equal(new string('x', 99), sent[0].StringValue);
        Assert.Equal(["text", "half", "count", "index", "nothing"], sent.Select(p => p.Name));
        // A null string is sent as an empty one, and the parameter itself is kept.
        Assert.Equal("", sent[4].StringValue);
        var mirrored = rig.Attribution.Events.Single(e => e.CallbackParameters[0].Value == "tk_long").CallbackParameters;
        // Entries 0 and 1 hold the event name and the device id, so parameter i of the event is
        // found at i + 2: text at 2, half at 3, count at 4.
        Assert.Equal(new string('x', 99), mirrored[2].Value);
        Assert.Equal("0.500000000000000000", mirrored[3].Value);
        Assert.Equal(("count", "7"), (mirrored[4].Key, mirrored[4].Value));
        Assert.Equal(("index", "3"), (mirrored[5].Key, mirrored[5].Value));
    }

    [Fact]
    public void Without_a_token_events_are_not_mirrored_but_user_properties_still_are_once()
    {
        using var rig = new Rig(token: "", status: AnalyticsDependencyStatus.Available);
        rig.Wrapper.Initialize(false);
        rig.Wrapper.SetUserProperty([new("test_group_0", "A_x"), new("test_group_1", "")]);
        rig.Wrapper.AddEvent("tk_any", []);

        Assert.Equal(["session_start", "tk_any"], rig.Analytics.Names);
        Assert.Equal([new("test_group_0", "A_x"), new("test_group_1", "")], rig.Analytics.UserProperties);
        // Both properties travel in a single attribution event, which is sent even though the
        // empty token stops the mirroring of ordinary events.
        var mirror = Assert.Single(rig.Attribution.Events);
        Assert.Equal(["event_name=user_properties", "adid=test-adid", "test_group_0=A_x", "test_group_1="], mirror.CallbackParameters.Select(p => p.Key + "=" + p.Value));
    }
}
