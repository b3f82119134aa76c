/*
 * Checks the window that blocks play while the internet is gone, along with its language choice
 * and version parser. The constructor builds the window on a canvas with a replaceable network
 * state, and a `Driver` component passes it the time of each frame. Offline time builds up through
 * those updates, so a test sets the network state, runs the host and then asks the window to show.
 * The text helpers are static and need no scene.
 */
using Tavrik;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Services.ServiceScreens;

public sealed class NoConnectionWindowTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FixedReachability _network = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    private readonly NoConnectionWindow _window;

    public NoConnectionWindowTests()
    {
        KitTemplates.Install();
        _host.Scene.Service<PlatformState>().Reachability = _network;
        _window = NoConnectionWindow.Instantiate(UIBuilder.Canvas("Canvas").Transform)!;
        _window.GameObject.AddComponent<Driver>().Window = _window;
        _window.ManualStart(5f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Offline time must exceed the tolerance, not just reach it: 0 s against a tolerance of 0
    /// shows nothing.
    /// </summary>
    public static TheoryData<float, float, bool> Offline => new()
    {
        // seconds offline, tolerance, shown
        { 10f, 5f, true },
        { 3f, 5f, false },
        { 5.5f, 5f, true },
        { 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Offline))]
    public void The_window_shows_only_after_longer_offline_than_the_tolerance(float secondsOffline, float tolerance, bool shown)
    {
        using var log = new LogCapture();
        // Replaces the tolerance of 5 s set in the constructor with that of the case.
        _window.ManualStart(tolerance);
        _network.Current = NetworkReachability.NotReachable;
        _host.RunSeconds(secondsOffline);

        Assert.Equal(shown, _window.TryShow());
        Assert.Equal(shown, _window.Visible);
        // The check is logged whenever the network is unreachable, even if the window stays
        // closed.
        Assert.Contains(log.Lines, l => l.Message.StartsWith("CheckConnection : "));
    }

    [Fact]
    public void With_internet_nothing_shows_and_nothing_is_logged()
    {
        using var log = new LogCapture();
        _host.RunSeconds(20f);

        Assert.False(_window.TryShow());
        Assert.False(_window.Visible);
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("CheckConnection"));
    }

    [Fact]
    public void An_ad_request_waits_behind_the_window_until_the_internet_returns()
    {
        _network.Current = NetworkReachability.NotReachable;
        _host.RunSeconds(10f);
        // 10 s offline is over the 5 s tolerance, so the window opens and the sequence does not
        // end until the connection is back.
        var waiting = _window.StartSequence(_window.CoTryShow());

        _host.RunSeconds(3f);
        Assert.True(waiting.IsRunning);
        // After 3 s the opening animation is practically complete and the screen behind is dimmed
        // to half opacity.
        Assert.True(_window.AnimCurrent > 0.99f);
        Assert.Equal(0.5f, _window.blackScreen!.Color.A, 2);

        _network.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        // One second covers noticing the connection and closing again. The offline time is back at
        // 0, so the next outage is measured from its own start.
        _host.RunSeconds(1f);

        Assert.False(waiting.IsRunning);
        Assert.False(_window.Visible);
        Assert.False(_window.blackScreen.Enabled);
        Assert.Equal(0f, _window.Disconnection);
    }

    /// <summary>
    /// Plain and simplified Chinese share one text. Traditional Chinese and unknown languages get
    /// the English one.
    /// </summary>
    public static TheoryData<SystemLanguage, string> Languages => new()
    {
        { SystemLanguage.Chinese, NoConnectionWindow.ChineseText },
        { SystemLanguage.ChineseSimplified, NoConnectionWindow.ChineseText },
        { SystemLanguage.ChineseTraditional, NoConnectionWindow.EnglishText },
        { SystemLanguage.Japanese, NoConnectionWindow.JapaneseText },
        { SystemLanguage.English, NoConnectionWindow.EnglishText },
        { SystemLanguage.Unknown, NoConnectionWindow.EnglishText },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_message_is_in_the_players_language(SystemLanguage language, string text) =>
        Assert.Equal(text, NoConnectionWindow.TextFor(language));

    /// <summary>
    /// The first three runs of digits become major, minor and patch, whatever stands between them,
    /// and missing ones are null. A run too large for `uint` is null but keeps its place:
    /// 4294967296 is one above the maximum, and the 7 after it is still the patch. Leading zeros
    /// are dropped and a fourth number is ignored.
    /// </summary>
    public static TheoryData<string, uint?, uint?, uint?> Versions => new()
    {
        { "1.20.3", 1u, 20u, 3u },
        { "v2.5", 2u, 5u, null },
        { "10", 10u, null, null },
        { "", null, null, null },
        { "beta", null, null, null },
        { "1..2", 1u, 2u, null },
        { "1.2.3.4", 1u, 2u, 3u },
        { "app 3 build 17 rc 4", 3u, 17u, 4u },
        { "4294967295.4294967296.7", 4294967295u, null, 7u },
        { "007.08", 7u, 8u, null },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Version_numbers_are_read_from_text(string text, uint? major, uint? minor, uint? patch)
    {
        NoConnectionWindow.ExtractVersionNumber(out var readMajor, out var readMinor, out var readPatch, text);

        Assert.Equal((major, minor, patch), (readMajor, readMinor, readPatch));
    }

    /// <summary>What the system service does each frame for the window.</summary>
    private sealed class Driver : Component
    {
        public NoConnectionWindow? Window;

        /// <summary>
        /// `Window` is assigned only after the component has been added, so it may still be null
        /// here.
        /// </summary>
        protected override void Update() => Window?.ManualUpdate(Time.DeltaTime);
    }
}
