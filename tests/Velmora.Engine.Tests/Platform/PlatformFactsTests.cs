/*
 * Checks what the engine reports about its platform: locale, pause, network, vibrator, product
 * name and the opening of addresses. PlatformState is the shared piece: a scene holds one as a
 * service and the static Application class reads from it, so a change to the service shows there.
 * The log is static as well, so the pause and address tests hold a LogSilence while they run.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Platform;

public class PlatformFactsTests
{
    /// <summary>
    /// Both separators work, and what follows a dot or @ is dropped. For Chinese the script or the
    /// country picks the variant, so zh-Hant-HK is traditional with HK as country, and Hant is not
    /// taken for one. An unknown language keeps its country: xx-YY still gives YY.
    /// </summary>
    public static TheoryData<string, SystemLanguage, string> Locales => new()
    {
        { "ja_JP.UTF-8", SystemLanguage.Japanese, "JP" },
        { "ja", SystemLanguage.Japanese, "" },
        { "zh-CN", SystemLanguage.ChineseSimplified, "CN" },
        { "zh-Hans", SystemLanguage.ChineseSimplified, "" },
        { "zh_TW.UTF-8", SystemLanguage.ChineseTraditional, "TW" },
        { "zh-Hant-HK", SystemLanguage.ChineseTraditional, "HK" },
        { "zh", SystemLanguage.Chinese, "" },
        { "en_GB.UTF-8@euro", SystemLanguage.English, "GB" },
        { "de-AT", SystemLanguage.German, "AT" },
        { "C.UTF-8", SystemLanguage.Unknown, "" },
        { "POSIX", SystemLanguage.Unknown, "" },
        { "xx-YY", SystemLanguage.Unknown, "YY" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void Locale_names_give_language_and_country(string name, SystemLanguage language, string country)
    {
        var locale = SystemLocale.Parse(name);

        Assert.Equal(language, locale.Language);
        Assert.Equal(country, locale.CountryCode);
    }

    [Fact]
    public void Pause_listeners_hear_changes_only_and_a_failing_one_does_not_stop_the_rest()
    {
        using var _ = new LogSilence();
        var platform = new PlatformState();
        var heard = new List<bool>();
        // The failing listener comes first, so heard stays empty unless its exception is held
        // back. Of the four calls below, the first and third repeat the current state, which
        // leaves true and false.
        platform.PauseChanged += _ => throw new InvalidOperationException("listener fault");
        platform.PauseChanged += heard.Add;

        platform.SetPaused(false);
        platform.SetPaused(true);
        platform.SetPaused(true);
        platform.SetPaused(false);

        Assert.Equal(new[] { true, false }, heard);
        Assert.False(platform.IsPaused);
    }

    [Fact]
    public void A_scene_starts_reachable_without_a_vibrator_and_the_static_view_reads_it()
    {
        using var scene = new Engine.Scene();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        Assert.False(Application.Vibrator.HasVibrator);

        var platform = scene.Service<PlatformState>();
        platform.Reachability = new FixedReachability(NetworkReachability.NotReachable);
        platform.Locale = SystemLocale.Parse("ja-JP");
        platform.SetPaused(true);

        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Assert.Equal(SystemLanguage.Japanese, Application.SystemLanguage);
        Assert.Equal("JP", Application.Country);
        Assert.True(Application.IsPaused);
        Assert.Equal(Display.DefaultDpi, Screen.Dpi);
    }

    [Fact]
    public void Product_and_version_come_from_the_assembly_attributes_without_the_source_hash()
    {
        var (product, version) = ProductInfo.From(typeof(PlatformFactsTests).Assembly);

        Assert.Equal("Velmora.Engine.Tests", product);
        Assert.DoesNotContain('+', version);
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        Assert.Equal(("Velmora", "0.0.0"), ProductInfo.From(null));
    }

    [Fact]
    public void The_recording_vibrator_keeps_lengths_and_times_and_can_fail()
    {
        using var scene = new Engine.Scene();
        var loop = new GameLoop(scene);
        var vibrator = new RecordingVibrator();

        vibrator.Vibrate(5);
        loop.RunFrame(0.5f);
        // The pattern alternates pauses and pulses, starting with a pause: 30 + 40 gives the
        // recorded 70, and the pauses of 0 and 20 do not count.
        vibrator.Vibrate(new long[] { 0, 30, 20, 40 }, -1);
        vibrator.Failure = new InvalidOperationException("motor");

        // A failing call leaves no record, so two pulses remain.
        Assert.Throws<InvalidOperationException>(() => vibrator.Vibrate(100));
        Assert.Equal(new[] { (5L, 0d), (70L, 0.5d) }, vibrator.Pulses.Select(p => (p.Milliseconds, p.RealTime)));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    public void Only_web_addresses_are_opened(string url, bool opens)
    {
        using var log = new LogSilence();
        var opener = new UrlOpener();

        opener.Open(url);

        // The address is recorded whether or not it is opened; the level of the last log line
        // tells the two apart.
        Assert.Equal(url, Assert.Single(opener.Requested));
        Assert.Equal(opens ? LogLevel.Message : LogLevel.Warning, log.Lines.Last().Level);
    }

    private sealed class LogSilence : IDisposable
    {
        /// <summary>
        /// Read before the constructor body sets the flag, so Dispose can put back what was there.
        /// </summary>
        private readonly bool _wasQuiet = Log.Quiet;

        public LogSilence()
        {
            Log.Quiet = true;
            Log.Received += Lines.Add;
        }

        public List<LogEntry> Lines { get; } = new();

        public void Dispose()
        {
            // Log.Received is static, so a handler left on it would go on filling this list. The
            // delegate made here equals the one added, having the same list and method, so it is
            // the one removed.
            Log.Received -= Lines.Add;
            Log.Quiet = _wasQuiet;
        }
    }
}
