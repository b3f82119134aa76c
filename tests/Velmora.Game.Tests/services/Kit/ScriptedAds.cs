/*
 * An ad network under the test's control, together with the keys that name its ad units. Calls
 * from the service are only logged and have no effect of their own, apart from consent, which is
 * stored. The test supplies the other half: it edits Ready to decide what the polls answer and
 * calls the Fail, Hide, Reward and Pay methods to raise notifications. These run the subscribed
 * handlers at once, inside the call.
 */
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

/// <summary>An ad network whose answers the test gives: what is ready, when notifications arrive.</summary>
internal sealed class ScriptedAds : IAdMediationSdk
{
    /// <summary>
    /// Already true by default, so a service can start at once; set it to false to hold the start
    /// back.
    /// </summary>
    public bool IsInitialized { get; set; } = true;
    public string CountryCode { get; set; } = "US";
    public ConsentDialogState ConsentDialogState { get; set; } = ConsentDialogState.DoesNotApply;
    public bool HasUserConsent { get; set; }
    /// <summary>
    /// Holds ad unit ids of both formats. Neither loading nor showing changes it, so a shown ad
    /// goes on being reported as ready until the test removes it.
    /// </summary>
    public HashSet<string> Ready { get; } = new();
    /// <summary>
    /// Commands in the order received, without the ad unit id. Readiness polls and consent changes
    /// are not logged, so they do not disturb counts or comparisons.
    /// </summary>
    public List<string> Calls { get; } = new();

    public event Action? Initialized;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    public void SetSdkKey(string key) => Calls.Add("key");
    public void Initialize() => Calls.Add("initialize");
    /// <summary>
    /// Writes the same property the test can preset, so accepted consent can be read back from it.
    /// </summary>
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    /// <summary>
    /// Never answers by itself: the load stays open until the test adds the unit to Ready or raises
    /// a failure.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => Calls.Add("load interstitial");
    public bool IsInterstitialReady(string adUnitId) => Ready.Contains(adUnitId);
    public void ShowInterstitial(string adUnitId) => Calls.Add("show interstitial");
    public void LoadRewarded(string adUnitId) => Calls.Add("load rewarded");
    public bool IsRewardedReady(string adUnitId) => Ready.Contains(adUnitId);
    public void ShowRewarded(string adUnitId) => Calls.Add("show rewarded");
    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add("create banner");
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add("banner colour");
    public void ShowBanner(string adUnitId) => Calls.Add("show banner");
    public void HideBanner(string adUnitId) => Calls.Add("hide banner");
    public void ShowMediationDebugger() => Calls.Add("debugger");

    /// <summary>
    /// Raises the event only; IsInitialized keeps its value and has to be set separately.
    /// </summary>
    public void RaiseInitialized() => Initialized?.Invoke();
    /// <summary>
    /// Always names the interstitial unit from Keys, so the service under test must run with those
    /// keys for the ids to match. Without subscribers nothing happens.
    /// </summary>
    public void FailInterstitialLoad() => InterstitialLoadFailed?.Invoke(Keys.Interstitial, new AdError(204, "no fill"));
    public void FailRewardedLoad() => RewardedLoadFailed?.Invoke(Keys.Rewarded, new AdError(204, "no fill"));
    public void FailInterstitialDisplay() => InterstitialDisplayFailed?.Invoke(Keys.Interstitial, new AdError(-23, "x"), default);
    /// <summary>
    /// Passes a default AdInfo, so a handler gets no revenue or network details from this
    /// notification.
    /// </summary>
    public void HideInterstitial() => InterstitialHidden?.Invoke(Keys.Interstitial, default);
    public void HideRewarded() => RewardedHidden?.Invoke(Keys.Rewarded, default);
    public void Reward() => RewardedReceivedReward?.Invoke(Keys.Rewarded, default);
    /// <summary>
    /// The revenue is passed on unchanged, zero and negative values included, so that filtering is
    /// left to the code under test.
    /// </summary>
    public void PayInterstitial(double revenue) => InterstitialRevenuePaid?.Invoke(Keys.Interstitial, new AdInfo(Keys.Interstitial, "Scripted", "interstitial", revenue));
    public void PayBanner(double revenue) => BannerRevenuePaid?.Invoke(Keys.Banner, new AdInfo(Keys.Banner, "Scripted", "banner", revenue));
    public void PayRewarded(double revenue) => RewardedRevenuePaid?.Invoke(Keys.Rewarded, new AdInfo(Keys.Rewarded, "Scripted", "rewarded", revenue));
}

/// <summary>Keys with every ad unit configured, for tests of the rewarded paths.</summary>
internal sealed class Keys : AdKeys
{
    /// <summary>
    /// The three ids differ so that one Ready set can tell the formats apart.
    /// </summary>
    public const string Interstitial = "1111111111111111";
    public const string Rewarded = "2222222222222222";
    public const string Banner = "3333333333333333";

    public override string MediationSdkKey => "test-key";
    public override string InterstitialAdUnitId => Interstitial;
    public override string RewardedAdUnitId => Rewarded;
    public override string BannerAdUnitId => Banner;
    public override string AttributionAppToken => "testapptoken";
    public override string? AttributionGenericEventToken => GenericToken;

    /// <summary>
    /// Null unless set in an object initialiser, in which case the generic event token is null as
    /// well.
    /// </summary>
    public string? GenericToken { get; init; }
}
