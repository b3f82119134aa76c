/*
 * Checks how HouseAdNetwork loads, shows, pays for and closes interstitial, rewarded and banner
 * ads. A Rig joins a headless host, a memory store and the network, and its Ticker component
 * passes the simulated frames on to the network. The network's events land in two lists, Calls and
 * Revenues, which the tests compare along with the state the network reports. Simulated time moves
 * only when a test runs the host, so the waits are repeatable.
 */
namespace Velmora.Engine.Tests.Sdk;

public class HouseAdNetworkTests
{
    private const string Unit = "0123456789abcdef";

    private sealed class Rig : IDisposable
    {
        public Rig(HouseAdSettings settings, bool closeByItself = true, string country = "US", int seed = 3)
        {
            // One frame is 0.1 s, so RunFrames(3) moves the network on by 0.3 s. The Store
            // initializer runs before this body, so host and network share one store.
            Host = new HeadlessHost(store: Store) { FrameTime = 0.1f };
            Network = new HouseAdNetwork(settings, Store, null, seed, closeByItself, country);
            using (Host.Scene.BeginConstruction())
            {
                new GameObject("ticker").AddComponent<Ticker>().Network = Network;
            }

            // The handlers are attached before Initialize, so the event that ends the start-up is
            // recorded too.
            Network.Initialized += () => Calls.Add("initialized");
            Network.InterstitialLoadFailed += (_, e) => Calls.Add("load failed: " + e.Message);
            Network.InterstitialDisplayFailed += (_, e, _) => Calls.Add("display failed: " + e.Message);
            Network.InterstitialRevenuePaid += (_, info) => Revenues.Add(info.Revenue);
            Network.InterstitialHidden += (_, _) => Calls.Add("hidden");
            Network.RewardedReceivedReward += (_, _) => Calls.Add("reward");
            Network.RewardedHidden += (_, _) => Calls.Add("rewarded hidden");
            Network.BannerRevenuePaid += (_, info) => Revenues.Add(info.Revenue);
            Network.SetSdkKey("key");
            Network.Initialize();
            Host.RunFrames(4);
        }

        public MemoryKeyValueStore Store { get; } = new();
        public HeadlessHost Host { get; }
        public HouseAdNetwork Network { get; }
        public List<string> Calls { get; } = new();
        public List<double> Revenues { get; } = new();

        public void Dispose() => Host.Dispose();
    }

    private sealed class Ticker : Component
    {
        public HouseAdNetwork? Network { get; set; }

        /// <summary>
        /// Unscaled time is needed because a shown interstitial sets the time scale to 0. With
        /// scaled time the ad would stop its own clock and never reach its end.
        /// </summary>
        protected internal override void LateUpdate() => Network?.Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Certain fill and no failures take chance out of the outcome. Tests that need other values
    /// copy this shared instance by a with expression, which leaves it unchanged.
    /// </summary>
    private static readonly HouseAdSettings AlwaysFills = new() { FillRate = 1f, LoadFailureRate = 0f, DisplayFailureRate = 0f };

    [Fact]
    public void An_interstitial_loads_after_its_latency_pauses_the_game_for_its_length_pays_and_closes_by_itself()
    {
        using var rig = new Rig(AlwaysFills);
        Assert.Equal(["initialized"], rig.Calls);
        rig.Network.LoadInterstitial(Unit);
        rig.Host.RunFrames(3);
        Assert.False(rig.Network.IsInterstitialReady(Unit));
        rig.Host.RunSeconds(1.3f);
        Assert.True(rig.Network.IsInterstitialReady(Unit));

        rig.Network.ShowInterstitial(Unit);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Network.Close());
        rig.Host.RunFrames(1);
        var revenue = Assert.Single(rig.Revenues);
        Assert.InRange(revenue, 0.002, 0.02);
        // With the frame above, 3.9 s have passed and the ad is still up; 0.3 s more makes 4.2 s
        // and it is gone, so its default length lies between the two.
        rig.Host.RunSeconds(3.8f);
        Assert.True(rig.Network.IsShowing);
        rig.Host.RunSeconds(0.3f);

        Assert.False(rig.Network.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["initialized", "hidden"], rig.Calls);
        Assert.False(rig.Network.IsInterstitialReady(Unit));
    }

    [Fact]
    public void In_the_window_the_player_closes_the_ad_once_its_close_button_shows()
    {
        using var rig = new Rig(AlwaysFills, closeByItself: false);
        rig.Network.LoadInterstitial(Unit);
        rig.Host.RunSeconds(2f);
        rig.Network.ShowInterstitial(Unit);
        // At 3 s there is no close button yet and Close is refused; at 5 s the button exists. The
        // ad is still up then only because closeByItself is false.
        rig.Host.RunSeconds(3f);
        Assert.Null(rig.Network.CloseButton);
        Assert.False(rig.Network.Close());

        rig.Host.RunSeconds(2f);
        Assert.True(rig.Network.IsShowing);
        rig.Network.CloseButton!.OnClick.Invoke();
        Assert.False(rig.Network.IsShowing);
        Assert.Equal(["initialized", "hidden"], rig.Calls);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, "load failed: no fill")]
    [InlineData(1f, 1f, 0f, "load failed: network error")]
    [InlineData(1f, 0f, 1f, "display failed: display failed")]
    public void Fill_and_failure_rates_decide_loads_and_displays(float fill, float loadFailure, float displayFailure, string outcome)
    {
        using var rig = new Rig(new HouseAdSettings { FillRate = fill, LoadFailureRate = loadFailure, DisplayFailureRate = displayFailure });
        rig.Network.LoadInterstitial(Unit);
        rig.Host.RunSeconds(2f);
        // In the first two cases nothing was loaded, so this call must leave the screen closed and
        // the time scale at 1. Only the third case gets as far as a failing display.
        rig.Network.ShowInterstitial(Unit);
        rig.Host.RunFrames(2);

        Assert.Contains(outcome, rig.Calls);
        Assert.False(rig.Network.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_ad_set_never_to_report_its_end_closes_its_screen_silently()
    {
        using var rig = new Rig(AlwaysFills with { NeverReportEnd = true });
        rig.Network.LoadInterstitial(Unit);
        rig.Host.RunSeconds(2f);
        rig.Network.ShowInterstitial(Unit);
        // The screen closes and the revenue is counted, yet no "hidden" follows, so Calls still
        // holds one entry.
        rig.Host.RunSeconds(6f);

        Assert.False(rig.Network.IsShowing);
        Assert.Equal(["initialized"], rig.Calls);
        Assert.Single(rig.Revenues);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_at_the_end_of_its_length()
    {
        using var rig = new Rig(AlwaysFills);
        rig.Network.LoadRewarded("r");
        rig.Host.RunSeconds(2f);
        rig.Network.ShowRewarded("r");
        rig.Host.RunSeconds(7.5f);
        // The reward is not there at 7.5 s but is by 8.5 s, and the exact list below requires it
        // before "rewarded hidden".
        Assert.DoesNotContain("reward", rig.Calls);
        rig.Host.RunSeconds(1f);
        Assert.Equal(["initialized", "reward", "rewarded hidden"], rig.Calls);
    }

    [Fact]
    public void The_banner_shows_in_its_colour_after_loading_and_pays_once_per_refresh()
    {
        using var rig = new Rig(AlwaysFills with { BannerRefresh = 10f });
        rig.Network.CreateBanner("b", BannerPosition.BottomCenter);
        rig.Network.SetBannerBackgroundColor("b", new Color(1f, 1f, 1f, 0.8f));
        rig.Network.ShowBanner("b");
        // Showing a banner that has not loaded yet is remembered, and the banner appears without
        // another call once loaded.
        Assert.False(rig.Network.IsBannerVisible("b"));
        rig.Host.RunSeconds(2f);
        Assert.True(rig.Network.IsBannerVisible("b"));
        rig.Host.RunSeconds(21f);
        // One payment comes on loading and one with each 10 s refresh, so 23 s in all give 1 + 2 =
        // 3.
        Assert.Equal(3, rig.Revenues.Count);

        var strip = rig.Host.Scene.Find("Banner")!.GetComponent<Image>()!;
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), strip.Color);
        var rect = strip.RectTransform.ScreenRect;
        Assert.Equal((Display.DefaultWidth / 2f, 0f), (rect.Center.X, rect.Y));

        rig.Network.HideBanner("b");
        rig.Host.RunSeconds(11f);
        Assert.False(rig.Network.IsBannerVisible("b"));
        Assert.Equal(3, rig.Revenues.Count);
    }

    [Fact]
    public void Offline_no_ad_loads_and_the_banner_keeps_what_it_shows_without_paying_until_the_internet_returns()
    {
        using var rig = new Rig(AlwaysFills with { BannerRefresh = 10f });
        var online = false;
        rig.Network.IsOnline = () => online;
        rig.Network.CreateBanner("b", BannerPosition.BottomCenter);
        rig.Network.ShowBanner("b");
        rig.Network.LoadInterstitial(Unit);
        rig.Host.RunSeconds(12f);
        Assert.False(rig.Network.IsBannerVisible("b"));
        Assert.Contains("load failed: offline", rig.Calls);
        Assert.False(rig.Network.IsInterstitialReady(Unit));

        online = true;
        // No call asks again: the banner retries on its own and shows within 6 s, and the 12 s
        // offline paid nothing.
        rig.Host.RunSeconds(6f);
        Assert.True(rig.Network.IsBannerVisible("b"));
        Assert.Single(rig.Revenues);

        // A refresh that falls offline leaves the loaded banner up and counts no impression.
        online = false;
        rig.Host.RunSeconds(25f);
        Assert.True(rig.Network.IsBannerVisible("b"));
        Assert.Single(rig.Revenues);
    }

    [Fact]
    public void The_same_seed_gives_the_same_latencies_and_revenues()
    {
        List<double> Run(int seed)
        {
            // A 0.5 s ad ends within the 1 s run below, so the next load starts with no ad on
            // screen.
            using var rig = new Rig(AlwaysFills with { InterstitialLength = 0.5f }, seed: seed);
            var readyFrames = new List<double>();
            for (var i = 0; i < 3; i++)
            {
                rig.Network.LoadInterstitial(Unit);
                var frames = 0;
                // Latency is measured in frames of 0.1 s. The loop ends only on a successful load,
                // which AlwaysFills provides.
                while (!rig.Network.IsInterstitialReady(Unit))
                {
                    rig.Host.RunFrames(1);
                    frames++;
                }

                readyFrames.Add(frames);
                rig.Network.ShowInterstitial(Unit);
                rig.Host.RunSeconds(1f);
            }

            return [.. readyFrames, .. rig.Revenues];
        }

        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Theory]
    [InlineData("DE", ConsentDialogState.Applies)]
    [InlineData("gb", ConsentDialogState.Applies)]
    [InlineData("US", ConsentDialogState.DoesNotApply)]
    [InlineData("", ConsentDialogState.Unknown)]
    public void Consent_applies_by_the_country_and_is_remembered(string country, ConsentDialogState expected)
    {
        using var rig = new Rig(AlwaysFills, country: country);
        // The country is matched without regard to case, as "gb" shows, and an empty one gives
        // Unknown rather than either answer.
        Assert.Equal(expected, rig.Network.ConsentDialogState);
        Assert.False(rig.Network.HasUserConsent);
        rig.Network.SetHasUserConsent(true);
        // A second network over the same store must find the consent, which proves that it was
        // written to the store.
        Assert.True(new HouseAdNetwork(AlwaysFills, rig.Store, null, 0, true, country).HasUserConsent);
    }

    [Fact]
    public void Stored_settings_override_the_defaults_and_bad_values_are_clamped()
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat(HouseAdSettings.FillRateKey, 2f);
        store.SetFloat(HouseAdSettings.InterstitialLengthKey, 6f);
        store.SetInt(HouseAdSettings.NeverEndsKey, 1);
        store.SetInt(HouseAdSettings.ConsentStateKey, 1);
        var settings = HouseAdSettings.From(store);
        // The fill rate of 2 is cut to 1, the length of 6 is kept, and the integer 1 reads as true
        // and as Applies.
        Assert.Equal((1f, 6f, true, ConsentDialogState.Applies), (settings.FillRate, settings.InterstitialLength, settings.NeverReportEnd, settings.ConsentState));
        Assert.Equal(new HouseAdSettings().LoadFailureRate, settings.LoadFailureRate);
    }
}
