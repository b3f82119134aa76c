using System.Globalization;

namespace Velmora.Engine;

/// <summary>
/// The ad network on a desktop: house ads drawn by the engine's UI. Loads find an ad after a seeded
/// random latency, with the fill and failure rates of <see cref="HouseAdSettings"/>; a full-screen ad
/// pauses the game (time scale 0) for its length of real time, pays a small seeded revenue, and closes
/// by the player's click on its close button (or by itself, for runs without a player). Its own
/// activity goes to the event store as "ads" rows. Everything runs on the main thread, ticked once per
/// frame.
/// </summary>
public sealed partial class HouseAdNetwork : IAdMediationSdk
{
    public const string SdkName = "ads";
    public const string NetworkName = "HouseAds";
    private const float InitializeSeconds = 0.25f;

    /// <summary>How soon a banner that could not load offline tries again.</summary>
    private const float BannerRetrySeconds = 5f;

    private static readonly AdError Offline = new(-1009, "offline");

    private static readonly HashSet<string> ConsentCountries = new(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT", "NL",
        "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    private readonly HouseAdSettings _settings;
    private readonly IKeyValueStore _store;
    private readonly EventStore? _events;
    private readonly RandomGenerator _random;
    private readonly Dictionary<string, AdUnit> _units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal);
    private readonly List<Action> _nextTick = new();
    private string? _sdkKey;
    private float _initializeIn = -1f;
    private Showing? _showing;

    /// <param name="closeByItself">True where no player is there to click (headless runs).</param>
    public HouseAdNetwork(HouseAdSettings settings, IKeyValueStore store, EventStore? events, int seed, bool closeByItself, string systemCountryCode)
    {
        _settings = settings;
        _store = store;
        _events = events;
        _random = new RandomGenerator(seed);
        CloseByItself = closeByItself;
        CountryCode = (settings.CountryCode ?? systemCountryCode ?? string.Empty).ToUpperInvariant();
        ConsentDialogState = settings.ConsentState
            ?? (CountryCode.Length == 0 ? ConsentDialogState.Unknown : ConsentCountries.Contains(CountryCode) ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply);
    }

    public bool CloseByItself { get; set; }

    /// <summary>Whether the device reaches the internet now; offline, no ad loads and banners keep what they show.</summary>
    public Func<bool> IsOnline { get; set; } = () => true;
    public bool IsInitialized { get; private set; }
    public string CountryCode { get; }
    public ConsentDialogState ConsentDialogState { get; }
    public bool HasUserConsent => _store.GetInt(HouseAdSettings.HasUserConsentKey, 0) != 0;

    /// <summary>A full-screen ad is on screen.</summary>
    public bool IsShowing => _showing is not null;

    /// <summary>The full-screen ad's close button once it may close; null otherwise.</summary>
    public Button? CloseButton => _showing?.Screen.CloseButton;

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

    public void SetSdkKey(string key) => _sdkKey = key;

    public void Initialize()
    {
        if (string.IsNullOrEmpty(_sdkKey))
        {
            Log.Error("[HouseAdNetwork] Initialize without an SDK key: the network stays off");
            return;
        }

        if (!IsInitialized && _initializeIn < 0f)
        {
            _initializeIn = InitializeSeconds;
        }
    }

    public void SetHasUserConsent(bool consent)
    {
        _store.SetInt(HouseAdSettings.HasUserConsentKey, consent ? 1 : 0);
        _store.Save();
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);

    public void LoadRewarded(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    public bool IsRewardedReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void ShowRewarded(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    public void ShowMediationDebugger()
    {
        var units = string.Join(", ", _units.Select(u => $"{u.Value.Format} {u.Key}: {u.Value.State}"));
        Log.Message("[HouseAdNetwork] debugger - initialized={0} country={1} consent={2}/{3} units: {4} banners: {5}",
            IsInitialized, CountryCode, ConsentDialogState, HasUserConsent, units, string.Join(", ", _banners.Keys));
    }

    /// <summary>Once per frame with the frame's real seconds.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (_nextTick.Count > 0)
        {
            var due = _nextTick.ToArray();
            _nextTick.Clear();
            foreach (var action in due)
            {
                action();
            }
        }

        if (_initializeIn >= 0f)
        {
            _initializeIn -= unscaledDeltaTime;
            if (_initializeIn < 0f)
            {
                IsInitialized = true;
                Record("initialized", ("country", CountryCode), ("consent_dialog", ConsentDialogState.ToString()));
                Initialized?.Invoke();
            }
        }

        foreach (var (id, unit) in _units)
        {
            TickLoad(id, unit, unscaledDeltaTime);
        }

        foreach (var (id, banner) in _banners)
        {
            TickBanner(id, banner, unscaledDeltaTime);
        }

        TickShowing(unscaledDeltaTime);
    }

    /// <summary>Closes the full-screen ad as its close button would; false when it may not close yet.</summary>
    public bool Close()
    {
        if (_showing is not { } showing || showing.Remaining > 0f)
        {
            return false;
        }

        _showing = null;
        showing.Screen.Destroy();
        Time.TimeScale = showing.SavedTimeScale;
        var info = Info(showing.AdUnitId, showing.Format, 0d);
        if (_settings.NeverReportEnd)
        {
            Record("closed_without_notice", ("format", Name(showing.Format)));
            return true;
        }

        Record("hidden", ("format", Name(showing.Format)));
        if (showing.Format == AdFormat.Interstitial)
        {
            InterstitialHidden?.Invoke(showing.AdUnitId, info);
        }
        else
        {
            RewardedHidden?.Invoke(showing.AdUnitId, info);
        }

        return true;
    }

    private AdInfo Info(string adUnitId, AdFormat format, double revenue) => new(adUnitId, NetworkName, Name(format), revenue);

    private static string Name(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "banner",
    };

    private void Record(string name, params (string Key, string? Value)[] pairs) =>
        _events?.Append(SdkName, name, EventJson.Of(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value))));

    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
