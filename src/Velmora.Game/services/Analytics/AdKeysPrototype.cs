using Tavrik;

/// <summary>
/// The product's keys. These are placeholders of the right form for the local house services: no
/// account stands behind them. There are no rewarded ads in this configuration, and the attribution
/// event tokens are empty, so only the app token starts attribution.
/// </summary>
public sealed class AdKeysPrototype : AdKeys
{
    public override string MediationSdkKey => "local-house-ads_placeholder-key_000000000000000000000000000000000000000000000000000000";
    public override string InterstitialAdUnitId => "0123456789abcdef";
    public override string RewardedAdUnitId => string.Empty;
    public override string BannerAdUnitId => "fedcba9876543210";
    public override string AttributionAppToken => "localhousekt";
    public override string AttributionEngagementEventToken => string.Empty;
    public override string AttributionGenericEventToken => string.Empty;
    public override string AttributionLevelEndEventToken => string.Empty;
    public override string AttributionLevelLoopEventToken => string.Empty;
    public override string AttributionLevelStartEventToken => string.Empty;
    public override string AttributionSessionStartEventToken => string.Empty;
}
