namespace Velmora.Engine;

/// <summary>
/// How the house ad network behaves, read from the stored settings at start (keys below; a key that is
/// not stored gives the default). The defaults make failures rare but real.
/// </summary>
public sealed record HouseAdSettings
{
    public const string FillRateKey = "HouseAds.FillRate";
    public const string LoadFailureRateKey = "HouseAds.LoadFailureRate";
    public const string DisplayFailureRateKey = "HouseAds.DisplayFailureRate";
    public const string MinLatencyKey = "HouseAds.MinLatencySeconds";
    public const string MaxLatencyKey = "HouseAds.MaxLatencySeconds";
    public const string InterstitialLengthKey = "HouseAds.InterstitialSeconds";
    public const string RewardedLengthKey = "HouseAds.RewardedSeconds";
    public const string BannerRefreshKey = "HouseAds.BannerRefreshSeconds";
    public const string NeverEndsKey = "HouseAds.NeverReportEnd";
    public const string ConsentStateKey = "HouseAds.ConsentDialogState";
    public const string CountryCodeKey = "HouseAds.CountryCode";
    public const string HasUserConsentKey = "HouseAds.HasUserConsent";

    /// <summary>Share of load requests that find an ad.</summary>
    public float FillRate { get; init; } = 0.95f;

    /// <summary>Share of load requests that fail with a network error.</summary>
    public float LoadFailureRate { get; init; } = 0.03f;

    /// <summary>Share of shows that fail to display.</summary>
    public float DisplayFailureRate { get; init; } = 0.02f;

    public float MinLatency { get; init; } = 0.4f;
    public float MaxLatency { get; init; } = 1.6f;
    public float InterstitialLength { get; init; } = 4f;
    public float RewardedLength { get; init; } = 8f;
    public float BannerRefresh { get; init; } = 30f;

    /// <summary>An ad closes but never reports that it ended (a broken network), so the kit's way out can be seen.</summary>
    public bool NeverReportEnd { get; init; }

    /// <summary>Stored consent state (0 unknown, 1 applies, 2 does not apply); null decides by the country.</summary>
    public ConsentDialogState? ConsentState { get; init; }

    /// <summary>Stored country; null takes the system's.</summary>
    public string? CountryCode { get; init; }

    public static HouseAdSettings From(IKeyValueStore store)
    {
        var defaults = new HouseAdSettings();
        return new HouseAdSettings
        {
            FillRate = Rate(store.GetFloat(FillRateKey, defaults.FillRate)),
            LoadFailureRate = Rate(store.GetFloat(LoadFailureRateKey, defaults.LoadFailureRate)),
            DisplayFailureRate = Rate(store.GetFloat(DisplayFailureRateKey, defaults.DisplayFailureRate)),
            MinLatency = Seconds(store.GetFloat(MinLatencyKey, defaults.MinLatency)),
            MaxLatency = Seconds(store.GetFloat(MaxLatencyKey, defaults.MaxLatency)),
            InterstitialLength = Seconds(store.GetFloat(InterstitialLengthKey, defaults.InterstitialLength)),
            RewardedLength = Seconds(store.GetFloat(RewardedLengthKey, defaults.RewardedLength)),
            BannerRefresh = Math.Max(1f, store.GetFloat(BannerRefreshKey, defaults.BannerRefresh)),
            NeverReportEnd = store.GetInt(NeverEndsKey, 0) != 0,
            ConsentState = store.HasKey(ConsentStateKey) ? (ConsentDialogState)Math.Clamp(store.GetInt(ConsentStateKey), 0, 2) : null,
            CountryCode = store.HasKey(CountryCodeKey) ? store.GetString(CountryCodeKey) : null,
        };
    }

    private static float Rate(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private static float Seconds(float value) => float.IsFinite(value) ? Math.Max(0f, value) : 0f;
}
