/*
 * Runs ads and attribution behind one component. EnsureStarted does the set-up once and is called
 * first by the frame methods and the public operations, so whichever comes first starts both
 * services. Ad set-up then continues in OnMediationSdkInitialized, which shows the banner and
 * loads the first interstitial. CoShowInterstitial and the ad callbacks share playingInterstitial:
 * the coroutine sets it and waits, and the callback for a closed or failed ad clears it.
 */
using System.Collections;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Starts the ad network (key, banner, first interstitial) and the attribution service, keeps the
/// attribution record, forwards every ad's revenue to attribution and sends the engagement token event
/// every <see cref="engagementEventInterval"/> seconds. Starts by itself on its first frame, or on the
/// first call of any of its operations.
/// </summary>
public sealed class ScalabilityAdWrapper : Component
{
    internal float engagementEventInterval = 30f;
    /// <summary>
    /// Must be true before CoShowInterstitial runs, or that coroutine throws.
    /// </summary>
    internal bool showInterstitial;

    private AdKeys? adKeys;
    private IAdMediationSdk? _ads;
    private IAttributionSdk? _attribution;
    /// <summary>
    /// True once ad start-up has nothing left to wait for, which includes the case where it was
    /// skipped; showing an ad therefore also checks IsInitialized.
    /// </summary>
    private bool mediationSdkInitComplete;
    private float time;
    private bool playingInterstitial;
    private bool startCalled;

    public AttributionInfo? Attribution { get; private set; }

    public void EnsureStarted()
    {
        if (startCalled)
        {
            return;
        }

        // Set before any work, because StartAttribution sends an event through
        // SendAttributionEvent, which calls EnsureStarted again; without the flag that would
        // recurse endlessly.
        startCalled = true;
        var sdks = PlatformSdks.Current;
        _ads = sdks.Ads;
        _attribution = sdks.Attribution;
        adKeys = AdKeys.Instantiate();
        if (string.IsNullOrEmpty(adKeys.MediationSdkKey) || _ads is null)
        {
            mediationSdkInitComplete = true;
            Log.Error("[ScalabilityAdWrapper] ad network initialization skipped: no SDK key or no ad network");
        }
        else
        {
            mediationSdkInitComplete = false;
            try
            {
                // Handlers are attached before Initialize, so a callback raised during that call
                // is not missed.
                _ads.Initialized += OnMediationSdkInitialized;
                _ads.InterstitialRevenuePaid += OnAdRevenuePaid;
                _ads.RewardedRevenuePaid += OnAdRevenuePaid;
                _ads.BannerRevenuePaid += OnAdRevenuePaid;
                _ads.SetSdkKey(adKeys.MediationSdkKey);
                _ads.Initialize();
            }
            catch (Exception exception)
            {
                // An ad network failure is only logged, so attribution below still starts.
                Log.Exception(exception);
            }
        }

        StartAttribution();
    }

    public void OnLevelStart()
    {
        EnsureStarted();
        SendAttributionEvent(adKeys!.AttributionLevelStartEventToken);
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        SendAttributionEvent(adKeys!.AttributionLevelEndEventToken);
        if (justLooped)
        {
            SendAttributionEvent(adKeys.AttributionLevelLoopEventToken);
        }
    }

    /// <summary>A token event without parameters; nothing for an empty token.</summary>
    public void SendAttributionEvent(string? token)
    {
        EnsureStarted();
        if (!string.IsNullOrEmpty(token))
        {
            _attribution?.TrackEvent(new AttributionEvent(token));
        }
    }

    /// <summary>
    /// As an iterator it runs nothing until first advanced, so both the start-up and the exception
    /// for a disabled flag happen then, not at the call. When no ad is ready it finishes without
    /// waiting a frame.
    /// </summary>
    public IEnumerator CoShowInterstitial()
    {
        EnsureStarted();
        if (!showInterstitial)
        {
            throw new InvalidOperationException("ScalabiliryAdWrapper.CoShowInterstitial: enable 'showInterstitial' flag.");
        }

        var unit = adKeys!.InterstitialAdUnitId;
        if (mediationSdkInitComplete && _ads is { IsInitialized: true } && !string.IsNullOrEmpty(unit) && _ads.IsInterstitialReady(unit))
        {
            // Set before the show call: if the ad fails or closes within that call, the callback
            // clears the flag and the loop below ends. Setting it afterwards would leave the
            // coroutine waiting for an event already past.
            playingInterstitial = true;
            _ads.ShowInterstitial(unit);
        }

        while (playingInterstitial)
        {
            yield return null;
        }
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        EnsureStarted();
        time += Time.DeltaTime;
        if (time >= engagementEventInterval)
        {
            SendAttributionEvent(adKeys!.AttributionEngagementEventToken);
            // Keeps the remainder, so frame overshoot does not lengthen the average interval.
            time -= engagementEventInterval;
        }
    }

    /// <summary>
    /// Detaches the handlers so the ad service stops calling this component. The interstitial pair
    /// may never have been attached; removing an absent handler from an ordinary C# event does
    /// nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_ads is null)
        {
            return;
        }

        _ads.Initialized -= OnMediationSdkInitialized;
        _ads.InterstitialRevenuePaid -= OnAdRevenuePaid;
        _ads.RewardedRevenuePaid -= OnAdRevenuePaid;
        _ads.BannerRevenuePaid -= OnAdRevenuePaid;
        _ads.InterstitialHidden -= OnInterstitialEnded;
        _ads.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
    }

    private void StartAttribution()
    {
        if (_attribution is null || string.IsNullOrEmpty(adKeys!.AttributionAppToken))
        {
            Log.Warning("[ScalabilityAdWrapper] attribution not started: no app token or no attribution service");
            return;
        }

        _attribution.Start(new AttributionConfig(adKeys.AttributionAppToken, AttributionEnvironment.Production, NeedsCost: true, OnAttributionChanged));
        SendAttributionEvent(adKeys.AttributionSessionStartEventToken);
    }

    private void OnMediationSdkInitialized()
    {
        mediationSdkInitComplete = true;
        var banner = adKeys!.BannerAdUnitId;
        if (!string.IsNullOrEmpty(banner))
        {
            _ads!.CreateBanner(banner, BannerPosition.BottomCenter);
            _ads.SetBannerBackgroundColor(banner, new Color(1f, 1f, 1f, 0.8f));
            _ads.ShowBanner(banner);
        }

        var interstitial = adKeys.InterstitialAdUnitId;
        if (!string.IsNullOrEmpty(interstitial))
        {
            // Attached only when an interstitial unit is configured, and ahead of the first load.
            _ads!.InterstitialHidden += OnInterstitialEnded;
            _ads.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            _ads.LoadInterstitial(interstitial);
        }
    }

    /// <summary>
    /// A failed display counts as an ended ad; otherwise CoShowInterstitial would wait forever.
    /// </summary>
    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info) => OnInterstitialEnded(adUnitId, info);

    /// <summary>
    /// Requests the next ad for the same unit, then lets the waiting coroutine finish on its next
    /// step.
    /// </summary>
    private void OnInterstitialEnded(string adUnitId, AdInfo info)
    {
        _ads!.LoadInterstitial(adUnitId);
        playingInterstitial = false;
    }

    /// <summary>
    /// Handles interstitial, rewarded and banner revenue alike and labels the unconverted amount as
    /// USD.
    /// </summary>
    private void OnAdRevenuePaid(string adUnitId, AdInfo info) =>
        _attribution?.TrackAdRevenue(new AdRevenueRecord(AttributionNames.AdRevenueSourceMediation, info.Revenue, "USD", info.NetworkName, info.AdUnitIdentifier, info.Placement));

    private void OnAttributionChanged(AttributionRecord record)
    {
        Attribution = AttributionInfo.From(record);
        Log.Message("[ScalabilityAdWrapper] attribution changed\n" + Attribution);
    }
}
