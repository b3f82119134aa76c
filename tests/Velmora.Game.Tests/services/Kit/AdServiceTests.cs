/*
 * Drives the ad service through a headless host, with ScriptedAds standing for the ad network and
 * Keys supplying the ad unit ids. A test sets what the network reports as ready, runs frames so
 * that the service's timers and polls advance, and raises notifications by hand. Results are read
 * from three places: the network's call log, the recorded analytics events and the service's own
 * state. Simulated time matters throughout, because a change in the network's readiness is seen
 * only after more frames have run.
 */
using System.Globalization;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

public class AdServiceTests
{
    /// <summary>
    /// The caller configures ads before passing it in, since the service starts here. The caller
    /// also owns the returned fixture and must dispose it.
    /// </summary>
    private static SystemServiceFixture Start(ScriptedAds ads)
    {
        var fixture = new SystemServiceFixture(ads: ads, keys: new Keys());
        // Steps of 0.1 s are fine enough to place a check just before or just after a timer of
        // whole seconds.
        fixture.Host.FrameTime = 0.1f;
        fixture.Start();
        return fixture;
    }

    /// <summary>
    /// Reads the back-off seconds out of the log: it keeps the messages that begin with the label
    /// and parses everything after "t=" as a float. The number must therefore end the message, and
    /// the parse is culture-invariant so that the machine's locale does not matter.
    /// </summary>
    private static List<float> FailureWaits(SystemServiceFixture fixture, string label) =>
        fixture.Messages(LogLevel.Message).Where(m => m.StartsWith(label, StringComparison.Ordinal))
            .Select(m => float.Parse(m[(m.IndexOf("t=", StringComparison.Ordinal) + 2)..], CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void Load_failures_back_off_to_64_seconds_and_a_ready_poll_resets_the_count()
    {
        var ads = new ScriptedAds();
        using var fixture = Start(ads);
        for (var i = 0; i < 8; i++)
        {
            // Waits until load number i + 1 has been asked for, so each failure answers exactly
            // one request and the back-off has run out in between.
            fixture.Host.RunUntil(() => ads.Calls.Count(c => c == "load interstitial") > i, 1000);
            ads.FailInterstitialLoad();
        }

        // The wait is 2 to the power of the failure count, with the exponent held at 6: failure 1
        // gives 2, failure 5 gives 32, and failures 6, 7 and 8 all give 64.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], FailureWaits(fixture, "Interstitial Load Failed: "));

        fixture.Host.RunUntil(() => ads.Calls.Count(c => c == "load interstitial") > 8, 1000);
        ads.Ready.Add(Keys.Interstitial);
        // The count resets when a poll finds the ad ready, so the poll must happen before the ad
        // is shown.
        fixture.Host.RunUntil(() => fixture.Ads.InterstitialReady, 20);
        Assert.True(fixture.Service.InterstitialReady);

        // Shown and hidden, the next load starts at once; its failure waits 2 s again.
        ads.Ready.Clear();
        fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        ads.HideInterstitial();
        fixture.Host.RunFrames(2);
        ads.FailInterstitialLoad();
        Assert.Equal(2f, FailureWaits(fixture, "Interstitial Load Failed: ")[^1]);
    }

    [Fact]
    public void A_queued_rewarded_load_freezes_the_interstitial_countdown()
    {
        var ads = new ScriptedAds();
        using var fixture = Start(ads);
        fixture.Host.RunFrames(2);
        // Both formats fail within a few frames of each other, so both would retry after 2 s if
        // their countdowns ran independently.
        ads.FailInterstitialLoad();
        fixture.Service.LoadRewarded();
        fixture.Host.RunFrames(2);
        ads.FailRewardedLoad();

        // The rewarded format waits 2 s and then loads; the interstitial, also due after 2 s, waits for it.
        fixture.Host.RunSeconds(3f);
        // The list must match exactly: the second rewarded load is the retry, and the interstitial
        // retry is absent although 3 s have passed.
        Assert.Equal(["load interstitial", "load rewarded", "load rewarded"], ads.Calls.Where(c => c.StartsWith("load", StringComparison.Ordinal)));
        ads.Ready.Add(Keys.Rewarded);
        // Once the rewarded ad is seen as ready the interstitial countdown can go on. Its full
        // wait is 2 s, so the 2.5 s below cover whatever is left of it.
        fixture.Host.RunSeconds(1.5f);
        Assert.True(fixture.Service.RewardedReady);
        fixture.Host.RunSeconds(2.5f);
        Assert.Equal("load interstitial", ads.Calls.Last(c => c.StartsWith("load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Load_rewarded_on_a_ready_ad_only_logs_and_on_an_idle_one_loads_next_frame()
    {
        var ads = new ScriptedAds();
        using var fixture = Start(ads);
        fixture.Host.RunFrames(1);
        // Rewarded ads are not loaded on start; only a request brings the first load.
        Assert.DoesNotContain("load rewarded", ads.Calls);

        fixture.Service.LoadRewarded();
        fixture.Host.RunFrames(1);
        Assert.Single(ads.Calls, "load rewarded");

        ads.Ready.Add(Keys.Rewarded);
        // The service has to notice the ready ad before the second request, or that request would
        // not meet a ready ad.
        fixture.Host.RunSeconds(1.1f);
        fixture.Service.LoadRewarded();
        fixture.Host.RunSeconds(1f);
        Assert.Single(ads.Calls, "load rewarded");
        // T is float.MaxValue here, a time that is never reached, so no further rewarded load is
        // scheduled.
        Assert.Contains(fixture.Messages(LogLevel.Message), m => m.StartsWith("LoadRewarded: False True T=3.4028235E+38", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two-letter, three-letter and full-name forms count as China, in the letter cases listed; an
    /// empty code counts as elsewhere.
    /// </summary>
    [Theory]
    [InlineData("CHN", true)]
    [InlineData("cn", true)]
    [InlineData("China", true)]
    [InlineData("US", false)]
    [InlineData("", false)]
    public void The_country_code_decides_china_and_china_drops_analytics(string country, bool inChina)
    {
        var ads = new ScriptedAds { CountryCode = country };
        using var fixture = Start(ads);
        // Called before any further frame runs, so the event has to be held until the country is
        // known and is then either sent or dropped.
        fixture.Service.OnLevelStart(true);
        fixture.Host.RunFrames(2);

        Assert.Equal(inChina, fixture.Ads.IsInChina);
        Assert.Equal(inChina ? [] : ["session_start", "level_start"], fixture.Analytics.Names);
    }

    /// <summary>
    /// Unknown is handled like DoesNotApply: no dialog is needed unless the network positively says
    /// that consent applies.
    /// </summary>
    [Theory]
    [InlineData(true, ConsentDialogState.Applies, false)]
    [InlineData(false, ConsentDialogState.Applies, true)]
    [InlineData(false, ConsentDialogState.DoesNotApply, false)]
    [InlineData(false, ConsentDialogState.Unknown, false)]
    public void Consent_is_asked_only_where_it_applies_and_was_not_given(bool consented, ConsentDialogState state, bool needDialog)
    {
        var ads = new ScriptedAds { HasUserConsent = consented, ConsentDialogState = state };
        using var fixture = Start(ads);
        Assert.Equal(needDialog, fixture.Ads.NeedGdprDialog);
    }

    [Fact]
    public void The_start_waits_for_the_network_and_analytics_wait_for_the_start()
    {
        var ads = new ScriptedAds { IsInitialized = false };
        using var fixture = Start(ads);
        fixture.Service.OnLevelStart(true);
        fixture.Host.RunFrames(10);
        Assert.Empty(fixture.Analytics.Events);
        Assert.False(fixture.Service.LastAdShown);

        // Only the flag changes and RaiseInitialized is not called, so the service must find out
        // by reading IsInitialized.
        ads.IsInitialized = true;
        fixture.Host.RunFrames(2);
        Assert.Equal(["session_start", "level_start"], fixture.Analytics.Names);
    }

    [Fact]
    public void Revenue_above_zero_is_reported_with_its_placement()
    {
        var ads = new ScriptedAds();
        using var fixture = Start(ads);
        // Zero and negative revenue must leave no event, so the five payments give three reports.
        ads.PayInterstitial(0d);
        ads.PayBanner(-1d);
        ads.PayInterstitial(0.0125);
        ads.PayRewarded(0.03);
        ads.PayBanner(0.0004);

        var revenues = fixture.Analytics.Events.Where(e => e.Name == "tk_revenue")
            .Select(e => (e.Parameters[0].StringValue, e.Parameters[1].Name, e.Parameters[1].FloatValue));
        Assert.Equal([("interstitial", "revenue", 0.0125), ("rewarded", "revenue", 0.03), ("banner", "revenue", 0.0004)], revenues);
    }

    [Fact]
    public void Not_ready_and_failed_displays_are_reported_and_end_the_show_without_an_ad()
    {
        var ads = new ScriptedAds();
        using var fixture = Start(ads);
        var first = fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        // The sequence has already ended when StartSequence returns, without a frame in between,
        // because there is no ad to wait for.
        Assert.False(first.IsRunning);
        Assert.Contains("tk_interstitial_not_ready", fixture.Analytics.Names);

        ads.Ready.Add(Keys.Interstitial);
        fixture.Host.RunSeconds(1.2f);
        var second = fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        Assert.True(fixture.Service.AdPlaying);
        ads.FailInterstitialDisplay();
        fixture.Host.RunFrames(1);

        Assert.False(second.IsRunning);
        Assert.False(fixture.Service.LastAdShown);
        Assert.Equal("AddService.InterstitialDisplayFailed", fixture.Analytics.Single("tk_error")[0].StringValue);
        // The failed display uses up the ad, so a second load is asked for even though Ready still
        // lists the unit.
        Assert.Equal(2, ads.Calls.Count(c => c == "load interstitial"));
    }

    [Fact]
    public void Rewarded_show_grants_the_reward_and_the_next_one_loads_only_when_asked()
    {
        var ads = new ScriptedAds();
        using var fixture = Start(ads);
        fixture.Service.LoadRewarded();
        ads.Ready.Add(Keys.Rewarded);
        fixture.Host.RunSeconds(1.2f);
        var show = fixture.Service.StartSequence(fixture.Service.CoShowRewarded());
        // The reward arrives before the ad is hidden; the show ends on hiding, and both result
        // flags must survive until after it.
        ads.Reward();
        ads.HideRewarded();
        fixture.Host.RunSeconds(2f);

        Assert.False(show.IsRunning);
        Assert.True(fixture.Service.LastAdShown && fixture.Service.LastRewardedReceived);
        Assert.Single(ads.Calls, "load rewarded");
        // Ready still contains the rewarded unit, so this proves that the service forgets the ad
        // after the show instead of trusting the network's answer.
        Assert.False(fixture.Service.RewardedReady);
    }

    [Fact]
    public void An_ad_that_never_ends_brings_the_emergency_button_after_five_seconds()
    {
        var ads = new ScriptedAds();
        using var fixture = Start(ads);
        ads.Ready.Add(Keys.Interstitial);
        fixture.Host.RunSeconds(1.2f);
        var show = fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        var button = fixture.Ads.emergencyNextButton!;

        // 4.9 s and then 0.2 s more put the two checks at about 4.9 s and 5.1 s, either side of
        // the five-second limit.
        fixture.Host.RunSeconds(4.9f);
        Assert.False(button.GameObject.ActiveSelf);
        fixture.Host.RunSeconds(0.2f);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(show.IsRunning);

        var loads = ads.Calls.Count(c => c == "load interstitial");
        // The press ends the show without any hidden notification from the network, and the ad
        // still counts as shown.
        button.OnClick.Invoke();
        fixture.Host.RunFrames(1);
        Assert.False(show.IsRunning);
        Assert.True(fixture.Service.LastAdShown);
        Assert.False(button.GameObject.ActiveSelf);

        // The network spent the ad without saying so: the next one loads instead of a show of nothing.
        fixture.Host.RunFrames(1);
        Assert.False(fixture.Service.InterstitialReady);
        Assert.Equal(loads + 1, ads.Calls.Count(c => c == "load interstitial"));
    }

    /// <summary>
    /// The sum is interstitials + 1.4 * rewarded, rounded and then capped at 63. For 1 and 4 it is
    /// 1 + 5.6 = 6.6, which gives 7; for 10 and 40 it is 66, which gives 63. There is no lower
    /// bound, so -5 stays -5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 2, 3)]
    [InlineData(1, 4, 7)]
    [InlineData(2, 5, 9)]
    [InlineData(10, 40, 63)]
    [InlineData(100, 0, 63)]
    [InlineData(-5, 0, -5)]
    public void Conversion_value_is_rewarded_times_1_4_plus_interstitials_rounded_and_capped(int interstitials, int rewarded, int expected) =>
        Assert.Equal(expected, AdService.CalcConversionValue(interstitials, rewarded));
}
