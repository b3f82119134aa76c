namespace Velmora.Engine;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>How the attribution service starts.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment, bool NeedsCost, Action<AttributionRecord>? OnAttributionChanged);

/// <summary>Where an install came from, as the attribution service reports it.</summary>
public sealed record AttributionRecord(
    string? AdId,
    string? Network,
    string? AdGroup,
    string? Campaign,
    string? Creative,
    string? ClickLabel,
    string? TrackerName,
    string? TrackerToken,
    string? CostType,
    double? CostAmount,
    string? CostCurrency);

/// <summary>A token event with its callback parameters, in the order they were added.</summary>
public sealed class AttributionEvent(string token)
{
    private readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public string Token { get; } = token;
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value ?? string.Empty));
}

/// <summary>One ad's revenue for the attribution service.</summary>
public sealed record AdRevenueRecord(string Source, double Revenue, string Currency, string? Network, string? AdUnit, string? Placement);

/// <summary>An attribution service: start with an app token, token events, ad-revenue records, a device id.</summary>
public interface IAttributionSdk
{
    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent attributionEvent);

    void TrackAdRevenue(AdRevenueRecord record);

    /// <summary>The device's attribution identifier; null until the service has started.</summary>
    string? Adid { get; }
}

public static class AttributionNames
{
    /// <summary>Source of ad-revenue records that come from the ad network.</summary>
    public const string AdRevenueSourceMediation = "house_mediation";
}
