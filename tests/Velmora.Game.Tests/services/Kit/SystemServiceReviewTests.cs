/*
 * Checks how `SystemService` combines play time, interstitials and the store review request.
 * Scripted ads stand in for the SDK, and the tests count its calls, the analytics events and the
 * counters in the saved record. The ad routine runs as a sequence on the service, so frames must
 * be run for it to advance.
 */
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

public class SystemServiceReviewTests
{
    /// <summary>
    /// Starting at 2390, the few seconds played here stay below 2400, so the ad is shown; starting
    /// at 2400 the limit is already met.
    /// </summary>
    [Theory]
    [InlineData(2390.0, false)]
    [InlineData(2400.0, true)]
    // The seconds run below count as play time too.
    public void Once_play_time_reaches_2400_seconds_the_review_replaces_one_interstitial(double playTime, bool review)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SystemService.settingsSaveDataKey, JsonRecords.ToJson(new SystemService.SaveData(250f) { testGroupAssigned = true, totalPlayTime = playTime }));
        var ads = new ScriptedAds();
        using var fixture = new SystemServiceFixture(store, ads: ads, keys: new Keys());
        fixture.Start();
        ads.Ready.Add(Keys.Interstitial);
        fixture.Host.RunSeconds(1.2f);

        var first = fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        // The review path ends the routine, while the ad path holds it until the ad is hidden, so
        // the wait accepts either, for at most 600 frames.
        fixture.Host.RunUntil(() => !first.IsRunning || fixture.Service.AdPlaying, 600);
        Assert.Equal(review, fixture.Analytics.Names.Contains("tk_store_review"));
        Assert.Equal(review ? 0 : 1, ads.Calls.Count(c => c == "show interstitial"));
        Assert.Equal(review, fixture.Service.Record!.reviewRequested);
        Assert.Equal(review, fixture.StoredRecord.Contains("\"reviewRequested\":true", StringComparison.Ordinal));

        ads.HideInterstitial();
        fixture.Host.RunSeconds(1.2f);
        fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        // The second request shows an ad in both cases, because `reviewRequested` is set by then
        // and the review is not repeated.
        Assert.Equal(review ? 1 : 2, ads.Calls.Count(c => c == "show interstitial"));
        Assert.Equal(review ? 1 : 0, fixture.Analytics.Names.Count(n => n == "tk_store_review"));
    }

    [Fact]
    public void Play_time_does_not_count_while_an_ad_plays_and_each_ended_request_is_counted()
    {
        var ads = new ScriptedAds();
        using var fixture = new SystemServiceFixture(ads: ads, keys: new Keys());
        fixture.Host.FrameTime = 0.1f;
        fixture.Start();
        ads.Ready.Add(Keys.Interstitial);
        fixture.Host.RunSeconds(1.2f);
        var before = fixture.Service.TotalPlayTime;

        fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        fixture.Host.RunSeconds(3f);
        // Compared without a tolerance: the 3 s under the ad must add nothing at all.
        Assert.Equal(before, fixture.Service.TotalPlayTime);
        ads.HideInterstitial();
        fixture.Service.OnInterstitialAdEnd();
        fixture.Service.OnRewardedAdEnd();
        fixture.Host.RunSeconds(1f);

        Assert.Equal(before + 1.0, fixture.Service.TotalPlayTime, 4);
        // Hiding the ad does not add a count of its own: the interstitial count is 1 after both
        // the hide and the end call.
        Assert.Contains("\"interstitialCount\":1,\"rewardedCount\":1,", fixture.StoredRecord);
    }
}
