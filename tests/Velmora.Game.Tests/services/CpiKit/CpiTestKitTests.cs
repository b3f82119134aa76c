/*
 * Checks the CpiTestKit that a launcher component makes: its play and level times, its stored
 * record, and the events it sends to attribution and analytics. Launch adds a launcher and runs
 * one frame to get the kit; Released takes the kit's analytics pipeline away from it and collects
 * the events held there. The store and the recorded attribution belong to the test and not to the
 * host, so a test can dispose one host, open another and so play a second run of the app on the
 * same data.
 */
using Tavrik;
using Tavrik.HyperCasual;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;
using Velmora.Game.Tests.Services.Kit;

namespace Velmora.Game.Tests.Services.CpiKit;

public sealed class CpiTestKitTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly LogCapture _log = new();
    private readonly RecordingAttribution _attribution = new();
    /// <summary>
    /// Not readonly, because one test replaces it to start a second run.
    /// </summary>
    private HeadlessHost _host;

    public CpiTestKitTests()
    {
        KitTemplates.Install();
        // This hook is static, so it has to be set before a kit is launched and cleared again in
        // Dispose, or the test keys would leak into other tests.
        AdKeys.Substitute = () => new TokenKeys();
        _host = Open();
    }

    public void Dispose()
    {
        AdKeys.Substitute = null;
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void The_launcher_makes_one_kit_that_starts_counts_play_time_and_reports_levels()
    {
        var kit = Launch();
        _host.RunSeconds(2f);

        kit.OnLevelStart();
        kit.OnLevelEnd(justLooped: true);

        Assert.Equal(CpiTestKit.State.Ready, kit.CurrentState);
        // the launching frame and two seconds of frames
        Assert.Equal(121 / 60d, kit.TotalPlayTime, 4);
        Assert.Equal(1, kit.LevelIndex);
        // With justLooped set, the end of the level sends the loop event in addition to the end
        // event.
        Assert.Equal(new[] { "session", "start", "end", "loop" }, _attribution.Events.Select(e => e.Token));
        Assert.Contains("\"levelIndex\":1", _store.GetString(CpiTestKit.settingsSaveDataKey));

        var second = new GameObject("AnotherLauncher").AddComponent<CpiTestKitLauncher>();
        _host.RunFrame();
        // A further launcher gets the existing kit, so play time and levels are not counted twice.
        Assert.Same(kit, second.Kit);
    }

    [Fact]
    public void The_record_carries_over_to_the_next_run_and_only_the_first_is_a_first_open()
    {
        var kit = Launch();
        kit.OnLevelStart();
        kit.OnLevelEnd(false);
        // Collected before the host is disposed; the receiver keeps its own list, so the names can
        // still be compared later.
        var firstRun = Released(kit);

        _host.Dispose();
        _host = Open();
        var again = Launch();
        again.OnLevelStart();
        var secondRun = Released(again);

        Assert.Equal(["tk_first_open", "tk_session_start", "level_start", "level_end"], firstRun.Names);
        Assert.Equal(["tk_session_start", "level_start"], secondRun.Names);
        // The first run finished one level, so the next start reports 1. A record that was lost
        // between the runs would report 0.
        Assert.Equal(1L, secondRun.Sent.Single(e => e.Name == "level_start").Parameters.Single(p => p.Key == "level_index").IntValue);
    }

    [Fact]
    public void A_broken_record_is_logged_and_replaced_and_a_released_kit_reports_nothing_more()
    {
        // Planted before the launch, since the kit reads its record while starting.
        _store.SetString(CpiTestKit.settingsSaveDataKey, "{not json");
        var kit = Launch();

        kit.ReleaseInnerServices(out var analytics, out var attribution);
        // Called after the release on purpose: it must neither send the start event nor move the
        // level index.
        kit.OnLevelStart();

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("[CpiTestKit]"));
        Assert.NotNull(analytics);
        Assert.NotNull(attribution);
        Assert.Equal(CpiTestKit.State.Released, kit.CurrentState);
        Assert.Equal(0, kit.LevelIndex);
        Assert.DoesNotContain(_attribution.Events, e => e.Token == "start");
    }

    [Fact]
    public void Time_in_the_background_is_left_out_of_the_level_time()
    {
        var kit = Launch();
        kit.OnLevelStart();
        var platform = _host.Scene.Service<PlatformState>();

        _host.RunSeconds(1f);
        platform.SetPaused(true);
        _host.RunSeconds(30f);
        platform.SetPaused(false);
        _host.RunSeconds(1f);

        // 1 s before and 1 s after the pause count, and the 30 s between do not; otherwise this
        // would read 32. Two decimals are finer than a frame of 1/60 s, so not even one paused
        // frame may slip in.
        Assert.Equal(2d, kit.LevelTime, 2);
    }

    private HeadlessHost Open()
    {
        var host = new HeadlessHost(store: _store);
        // Attached before a launcher exists, so the kit's first event, the session start, is
        // recorded too.
        host.Scene.Service<PlatformSdks>().Attribution = _attribution;
        return host;
    }

    private CpiTestKit Launch()
    {
        var launcher = new GameObject("CpiTestKitLauncher").AddComponent<CpiTestKitLauncher>();
        _host.RunFrame();
        return launcher.Kit!;
    }

    /// <summary>Hands the kit's analytics pipeline to a recording service and lets it send what it held.</summary>
    private Receiver Released(CpiTestKit kit)
    {
        var receiver = new Receiver();
        kit.ReleaseInnerServices(out var analytics, out _);
        // The events the kit held arrive during this call; no frame runs before the tests read
        // them.
        analytics!.SetAnalyticsSdk(receiver);
        return receiver;
    }

    private sealed class Receiver : IAnalyticsSdkWrapper
    {
        /// <summary>
        /// Reporting ready from the outset gives the pipeline no cause to hold events back.
        /// </summary>
        public bool Initializing => false;
        public bool Ready => true;
        public List<Analytics.Event> Sent { get; } = new();
        public IEnumerable<string?> Names => Sent.Select(e => e.Name);

        public void SendEvent(Analytics.Event data) => Sent.Add(data);

        /// <summary>
        /// Dropped, because the tests compare events only.
        /// </summary>
        public void SendUserProperty(Analytics.UserProperty data)
        {
        }
    }

    /// <summary>
    /// Short readable tokens, so that the recorded events can be compared by name.
    /// </summary>
    private sealed class TokenKeys : AdKeys
    {
        public override string AttributionAppToken => "apptoken";
        public override string AttributionSessionStartEventToken => "session";
        public override string AttributionLevelStartEventToken => "start";
        public override string AttributionLevelEndEventToken => "end";
        public override string AttributionLevelLoopEventToken => "loop";
    }
}
