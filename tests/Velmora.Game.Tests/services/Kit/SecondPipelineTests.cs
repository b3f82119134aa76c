/*
 * Covers the attribution wrapper and the second analytics pipeline that sends through it. A Rig
 * puts substitute keys and a recording attribution service in place before it starts the wrapper,
 * which sends the session event straight away; every token list therefore begins with "session".
 * Engagement events depend on the host's frame time, level events on direct calls, and pipeline
 * events on ManualUpdate together with the state of the analytics service.
 */
using Tavrik;
using Tavrik.HyperCasual;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Services.Kit;

public class SecondPipelineTests
{
    /// <summary>
    /// Each event kind has its own token, so a list of tokens shows which events were sent and in
    /// what order.
    /// </summary>
    private sealed class TokenKeys : AdKeys
    {
        public override string AttributionAppToken => "testapptoken";
        public override string AttributionEngagementEventToken => "engage";
        public override string AttributionGenericEventToken => "generic";
        public override string AttributionLevelEndEventToken => "end";
        public override string AttributionLevelLoopEventToken => "loop";
        public override string AttributionLevelStartEventToken => "start";
        public override string AttributionSessionStartEventToken => "session";
    }

    /// <summary>
    /// Starts in the initialising state, so the pipeline has to hold its events until the test
    /// flips both flags. It records names only, and for user properties the number of pairs.
    /// </summary>
    private sealed class Sdk : IAnalyticsSdkWrapper
    {
        public bool Initializing { get; set; } = true;
        public bool Ready { get; set; }
        public List<string?> Sent { get; } = new();

        public void SendEvent(Analytics.Event data) => Sent.Add(data.Name);

        public void SendUserProperty(Analytics.UserProperty data) => Sent.Add("properties:" + data.Pairs.Count);
    }

    private sealed class Rig : IDisposable
    {
        private readonly LogCapture _logs = new();

        public Rig()
        {
            // The keys and the recorder must be in place before ManualStart, which reads the app
            // token and sends the first event.
            AdKeys.Substitute = () => new TokenKeys();
            Host.Scene.Service<PlatformSdks>().Attribution = Recorder;
            using (Host.Scene.BeginConstruction())
            {
                Wrapper = new GameObject("attribution").AddComponent<AttributionWrapper>();
            }

            Wrapper.ManualStart();
        }

        public HeadlessHost Host { get; } = new();
        public RecordingAttribution Recorder { get; } = new();
        public AttributionWrapper Wrapper { get; }

        public IEnumerable<string> Tokens => Recorder.Events.Select(e => e.Token);

        public void Dispose()
        {
            // Substitute is static and would otherwise carry these keys over into other tests.
            AdKeys.Substitute = null;
            Host.Dispose();
            _logs.Dispose();
        }
    }

    [Fact]
    public void A_45_second_frame_sends_one_engagement_event_and_keeps_15_seconds()
    {
        using var rig = new Rig();
        // The clock limits the length of a frame, so the limit is raised to let 45 s through
        // whole.
        rig.Host.Scene.Clock.MaximumDeltaTime = 60f;
        rig.Host.Loop.RunFrame(45f);
        rig.Wrapper.ManualUpdate();
        // The engagement period is 30 s: 45 s pay for one event and leave 15 s over.
        Assert.Equal(["session", "engage"], rig.Tokens);

        // 15 + 14.9 = 29.9 s is still short of the period; the next 0.2 s bring it to 30.1 s and
        // send the second event.
        rig.Host.Loop.RunFrame(14.9f);
        rig.Wrapper.ManualUpdate();
        Assert.Equal(2, rig.Tokens.Count());
        rig.Host.Loop.RunFrame(0.2f);
        rig.Wrapper.ManualUpdate();
        Assert.Equal(["session", "engage", "engage"], rig.Tokens);
    }

    [Fact]
    public void Level_token_events_and_the_loop_event_only_when_the_level_looped()
    {
        using var rig = new Rig();
        rig.Wrapper.OnLevelStart();
        rig.Wrapper.OnLevelEnd(false);
        rig.Wrapper.OnLevelEnd(true);
        // Each level end sends "end"; the argument true adds "loop" after it.
        Assert.Equal(["session", "start", "end", "end", "loop"], rig.Tokens);
        Assert.Equal("testapptoken", rig.Recorder.Config!.AppToken);
        Assert.True(rig.Recorder.Config.NeedsCost);
        Assert.Equal(AttributionEnvironment.Production, rig.Recorder.Config.Environment);
    }

    [Fact]
    public void The_second_pipeline_holds_events_until_its_service_has_started_then_sends_to_both_sides()
    {
        using var rig = new Rig();
        var analytics = new Analytics(rig.Wrapper);
        analytics.Initialize(firstOpen: true);
        analytics.SetUserProperty([new("a", "1")]);
        analytics.AddRevenueEvent("interstitial", 0.01, "net", "unit", "place");
        var sdk = new Sdk();
        analytics.SetAnalyticsSdk(sdk);
        analytics.ManualUpdate();
        Assert.Empty(sdk.Sent);
        // The ad revenue record goes to attribution at once, while the revenue event waits in the
        // queue with the others.
        Assert.Single(rig.Recorder.Revenues);

        sdk.Initializing = false;
        sdk.Ready = true;
        analytics.ManualUpdate();
        // User properties go out first although Initialize was called before they were set, and
        // the first-open event precedes the session start.
        Assert.Equal(["properties:1", "tk_first_open", "tk_session_start", "tk_revenue"], sdk.Sent);
        var generic = rig.Recorder.Events.Where(e => e.Token == "generic").Select(e => e.CallbackParameters[0].Value);
        Assert.Equal(["user_properties", "tk_first_open", "tk_session_start", "tk_revenue"], generic);
        var revenue = rig.Recorder.Events.Last().CallbackParameters;
        // The event takes its placement from the first argument, "interstitial"; the network, unit
        // and "place" values do not appear in it. Revenue is written with 18 decimals.
        Assert.Equal(["event_name=tk_revenue", "adid=test-adid", "placement=interstitial", "revenue=0.010000000000000000"], revenue.Select(p => p.Key + "=" + p.Value));
    }
}
