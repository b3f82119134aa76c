namespace Velmora.Engine;

public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What an ad notification says about the ad.</summary>
public readonly record struct AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue);

/// <summary>Why a load or a display failed.</summary>
public readonly record struct AdError(int Code, string Message);

/// <summary>
/// An ad-mediation service: a key and an initialised notification, consent and country, one
/// interstitial and one rewarded unit (load, ready test, show), banners, a debugger screen, and the
/// notifications of each format. Notifications arrive on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    bool IsInitialized { get; }
    string CountryCode { get; }
    ConsentDialogState ConsentDialogState { get; }
    bool HasUserConsent { get; }

    event Action? Initialized;

    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdInfo>? RewardedRevenuePaid;
    event Action<string, AdInfo>? RewardedReceivedReward;

    event Action<string, AdInfo>? BannerRevenuePaid;

    void SetSdkKey(string key);
    void Initialize();
    void SetHasUserConsent(bool consent);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void ShowMediationDebugger();
}
