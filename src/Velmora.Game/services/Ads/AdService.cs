/*
 * Sets the ad service up, advances its load timers frame by frame and takes its callbacks off the
 * network at the end. CoStart has to run first: it waits for the network and then creates adKeys,
 * and until that is set ManualUpdate returns at once and the show routines show nothing. From then
 * on one float timer per format, read through LoadState, goes from waiting through loading to
 * ready, and the failure and show callbacks write to the same timers. Rewarded loading goes ahead
 * of interstitial loading, because a frame advances at most one countdown.
 */
using System.Collections;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// Keeps one interstitial and one rewarded ad loaded through the ad network, shows them on request,
/// reports revenue and failures to analytics and decides at start whether the player is in China and
/// whether consent must be asked. The system service drives it: start routine, per-frame step, shows.
/// </summary>
public sealed partial class AdService : Component
{
    /// <summary>
    /// In seconds, like the interval below: how long an ad plays before the emergency button
    /// appears, and the gap between readiness polls.
    /// </summary>
    internal float emergencyNextButtonWaitTime = 5f;
    internal float checkLoadStateInterval = 1f;
    internal Button? emergencyNextButton;

    private SystemService? systemService;
    private AnalyticsSdkWrapper? analyticsSdk;
    private AdKeys? adKeys;
    private IAdMediationSdk? _sdk;
    private int interstitialLoadFailCount;
    private int rewardedLoadFailCount;
    /// <summary>
    /// Both timers hold a state as well as a time, so write them with LoadState values or a wait in
    /// seconds. The default 0 reads as an outstanding request.
    /// </summary>
    private float interstitialLoadTimer;
    private float rewardedLoadTimer;
    private float loadStateCheckTimer;
    /// <summary>
    /// Stays set until a frame can carry it out, so HideBanner may be called before CoStart has
    /// finished.
    /// </summary>
    private bool bannerDisableRequested;
    private bool _playingRewarded;

    public bool Playing { get; private set; }
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool NeedGdprDialog { get; private set; }
    public bool InterstitialReady => IsReady(interstitialLoadTimer);
    public bool RewardedReady => IsReady(rewardedLoadTimer);

    /// <summary>The network's consent flag; false without a network.</summary>
    internal bool HasUserConsent => _sdk?.HasUserConsent ?? false;

    internal IAdMediationSdk? Sdk => _sdk;

    /// <summary>The way out of an ad that never reports its end, while it shows.</summary>
    public Button? EmergencyNextButtonShown => emergencyNextButton is { GameObject.ActiveSelf: true } button ? button : null;

    /// <summary>
    /// Ends early when there is no network; adKeys then stays null, which keeps the per-frame step
    /// and the shows inactive.
    /// </summary>
    public IEnumerator CoStart(SystemService systemService, AnalyticsSdkWrapper analyticsSdk)
    {
        // Left at its default 0, this timer would count as queued, and ManualUpdate would not
        // reach the interstitial countdown.
        rewardedLoadTimer = LoadState.Idle;
        this.systemService = systemService;
        // A button assigned beforehand is kept; one is built only when there is none.
        emergencyNextButton ??= EmergencyNextButton.Build();
        emergencyNextButton.OnClick.AddListener(OnClickEmergencyNextButton);
        emergencyNextButton.GameObject.SetActive(false);
        this.analyticsSdk = analyticsSdk;
        loadStateCheckTimer = checkLoadStateInterval;

        var sdks = PlatformSdks.Current;
        _sdk = sdks.Ads;
        if (_sdk is null)
        {
            Log.Warning("[AdService] no ad network installed: no ads are shown");
            yield break;
        }

        // Gives up one frame at a time until the network is up; the callbacks and the first load
        // request come after that.
        while (!_sdk.IsInitialized)
        {
            yield return null;
        }

        adKeys = AdKeys.Instantiate();
        if (Configured(adKeys.BannerAdUnitId))
        {
            _sdk.BannerRevenuePaid += OnBannerRevenuePaid;
        }

        if (Configured(adKeys.InterstitialAdUnitId))
        {
            _sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
            _sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            _sdk.InterstitialHidden += OnInterstitialHidden;
            _sdk.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
            // Interstitials start loading by themselves. The rewarded timer has no such line
            // below: it stays Idle until LoadRewarded is called.
            interstitialLoadTimer = LoadState.NextFrame;
        }

        if (Configured(adKeys.RewardedAdUnitId))
        {
            _sdk.RewardedLoadFailed += OnRewardedLoadFailed;
            _sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
            _sdk.RewardedHidden += OnRewardedHidden;
            _sdk.RewardedRevenuePaid += OnRewardedRevenuePaid;
            _sdk.RewardedReceivedReward += OnRewardedReceivedReward;
        }

        // A missing country code becomes empty text and so reads as outside China. Upper case lets
        // "cn" match too, and the three tests are separate because neither "CHN" nor "CHINA"
        // contains "CN".
        var countryCode = (_sdk.CountryCode ?? string.Empty).ToUpperInvariant();
        IsInChina = countryCode.Contains("CN", StringComparison.Ordinal) || countryCode.Contains("CHN", StringComparison.Ordinal)
            || countryCode.Contains("CHINA", StringComparison.Ordinal);
        Log.Message("CountryCode: " + countryCode + " isInChina=" + IsInChina);

        if (_sdk.HasUserConsent)
        {
            NeedGdprDialog = false;
            yield break;
        }

        // Only the Applies state asks for the dialog; with any other state the flag is false.
        NeedGdprDialog = _sdk.ConsentDialogState == ConsentDialogState.Applies;
        Log.Message("ConsentDialogState: " + _sdk.ConsentDialogState);
    }

    /// <summary>Once per frame: one format's load countdown, the readiness poll, a pending banner hide.</summary>
    public void ManualUpdate()
    {
        if (adKeys is null || _sdk is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        // True both while a rewarded load waits and while it is outstanding, so the interstitial
        // countdown moves only when the rewarded timer is Ready or Idle. A rewarded back-off of 4
        // seconds, for example, holds the interstitial timer still for that time and for the
        // request after it.
        if (LoadState.IsQueued(rewardedLoadTimer))
        {
            if (rewardedLoadTimer > 0f)
            {
                // NextFrame is 0.001, so a frame of 0.016 seconds takes it to -0.015 and the
                // request goes out in this same call.
                rewardedLoadTimer -= dt;
                if (rewardedLoadTimer <= 0f)
                {
                    RequestRewarded();
                }
            }
        }
        else if (interstitialLoadTimer > 0f && interstitialLoadTimer < LoadState.Threshold)
        {
            interstitialLoadTimer -= dt;
            if (interstitialLoadTimer <= 0f)
            {
                RequestInterstitial();
            }
        }

        loadStateCheckTimer -= dt;
        if (loadStateCheckTimer <= 0f)
        {
            // Unlike the countdowns, the polls do not exclude each other: both formats are checked
            // in the same frame if both are loading.
            if (LoadState.IsLoading(rewardedLoadTimer))
            {
                PollRewarded();
            }

            if (LoadState.IsLoading(interstitialLoadTimer))
            {
                PollInterstitial();
            }

            loadStateCheckTimer = checkLoadStateInterval;
        }

        if (bannerDisableRequested && Configured(adKeys.BannerAdUnitId))
        {
            _sdk.HideBanner(adKeys.BannerAdUnitId!);
            bannerDisableRequested = false;
        }
    }

    /// <summary>Queues a rewarded load unless one is loaded or loading.</summary>
    public void LoadRewarded()
    {
        Log.Message("LoadRewarded: " + LoadState.IsLoading(rewardedLoadTimer) + " " + RewardedReady + " T=" + rewardedLoadTimer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A timer in back-off passes this test, so a call cuts the wait short: with 8 seconds
        // left, the load is requested on the next step. The fail count is kept, so another failure
        // goes on from there.
        if (RewardedReady || LoadState.IsLoading(rewardedLoadTimer))
        {
            return;
        }

        rewardedLoadTimer = LoadState.NextFrame;
    }

    public void HideBanner() => bannerDisableRequested = true;

    public void ShowMediationDebugger() => _sdk?.ShowMediationDebugger();

    /// <summary>rewarded × 1.4 + interstitials in single precision, rounded half to even, at most 63.</summary>
    public static int CalcConversionValue(int interstitialCount, int rewardedCount)
    {
        // With 3 interstitials and 2 rewarded ads this is 2.8 + 3 = 5.8, which rounds to 6; 40
        // rewarded and 10 interstitials give 66, which is held at 63.
        var value = rewardedCount * 1.4f + interstitialCount;
        return Math.Min(63, (int)MathF.Round(value, MidpointRounding.ToEven));
    }

    protected override void OnDestroy()
    {
        // Without keys CoStart never reached its subscriptions, so there is nothing to remove.
        if (_sdk is null || adKeys is null)
        {
            return;
        }

        // Removing a handler that was not added has no effect, so formats without an ad unit need
        // no test here.
        _sdk.BannerRevenuePaid -= OnBannerRevenuePaid;
        _sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        _sdk.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        _sdk.InterstitialHidden -= OnInterstitialHidden;
        _sdk.InterstitialRevenuePaid -= OnInterstitialRevenuePaid;
        _sdk.RewardedLoadFailed -= OnRewardedLoadFailed;
        _sdk.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        _sdk.RewardedHidden -= OnRewardedHidden;
        _sdk.RewardedRevenuePaid -= OnRewardedRevenuePaid;
        _sdk.RewardedReceivedReward -= OnRewardedReceivedReward;
    }

    /// <summary>
    /// A null or empty ad unit id means the format is turned off.
    /// </summary>
    private static bool Configured(string? adUnitId) => !string.IsNullOrEmpty(adUnitId);

    private static bool IsReady(float timer) => timer > LoadState.Threshold;
}
