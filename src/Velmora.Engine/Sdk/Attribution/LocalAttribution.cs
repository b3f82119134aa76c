/*
 * Writes attribution calls to the event store as JSON rows and plays out one delayed attribution
 * result. Start fixes the configuration, loads or creates the device id and arms a countdown; Tick
 * runs it down, then logs the record and passes it to the configured callback. TrackEvent and
 * TrackAdRevenue only append rows and do not depend on Start.
 */
using System.Globalization;

namespace Velmora.Engine;

/// <summary>
/// The attribution service on a desktop: token events and ad-revenue records become rows of the event
/// store, and a short while after start it reports the install as organic.
/// </summary>
public sealed class LocalAttribution : IAttributionSdk
{
    public const string SdkName = "attribution";
    public const string AdidKey = "Velmora.Attribution.Adid";

    /// <summary>Seconds of real time between start and the attribution record.</summary>
    public const float DeliveryDelay = 2f;

    private readonly EventStore _store;
    private readonly IKeyValueStore _settings;
    private AttributionConfig? _config;
    /// <summary>
    /// Seconds left until the record is delivered; negative means nothing is pending.
    /// </summary>
    private float _deliveryIn = -1f;

    public LocalAttribution(EventStore store, IKeyValueStore settings)
    {
        _store = store;
        _settings = settings;
    }

    public string? Adid { get; private set; }

    public void Start(AttributionConfig config)
    {
        // Only the first call counts: a second one neither replaces the configuration nor restarts
        // the countdown.
        if (_config is not null)
        {
            return;
        }

        _config = config;
        Adid = _settings.GetString(AdidKey, string.Empty);
        // No stored id yet: create one and save it at once, so that later runs read the same id
        // back.
        if (Adid.Length == 0)
        {
            Adid = Guid.NewGuid().ToString("N");
            _settings.SetString(AdidKey, Adid);
            _settings.Save();
        }

        _store.Append(SdkName, "start", EventJson.Of([
            new KeyValuePair<string, string?>("app_token", config.AppToken),
            new("environment", config.Environment.ToString().ToLowerInvariant()),
            new("adid", Adid),
        ]));
        _deliveryIn = DeliveryDelay;
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        var pairs = new List<KeyValuePair<string, string?>> { new("token", attributionEvent.Token) };
        foreach (var (key, value) in attributionEvent.CallbackParameters)
        {
            pairs.Add(new(key, value));
        }

        // The row is named after the first "event_name" callback parameter. Without one,
        // FirstOrDefault yields a default pair whose Value is null, and the row is called
        // "token_event".
        var name = attributionEvent.CallbackParameters.FirstOrDefault(p => p.Key == "event_name").Value;
        _store.Append(SdkName, string.IsNullOrEmpty(name) ? "token_event" : name, EventJson.Of(pairs));
    }

    public void TrackAdRevenue(AdRevenueRecord record) =>
        _store.Append(SdkName, "ad_revenue", EventJson.Of([
            new KeyValuePair<string, string?>("source", record.Source),
            new("revenue", record.Revenue.ToString("R", CultureInfo.InvariantCulture)),
            new("currency", record.Currency),
            new("network", record.Network),
            new("ad_unit", record.AdUnit),
            new("placement", record.Placement),
        ]));

    /// <summary>Once per frame with the frame's real seconds.</summary>
    internal void Tick(float unscaledDeltaTime)
    {
        if (_deliveryIn < 0f)
        {
            return;
        }

        _deliveryIn -= unscaledDeltaTime;
        // Zero counts as due: with frames of 0.5 s, a delay of 2 s delivers on the fourth tick.
        if (_deliveryIn > 0f)
        {
            return;
        }

        // Disarmed before the callback runs, so the record goes out once even if the callback
        // throws. Only Start arms the countdown, after setting _config, which is why _config
        // cannot be null below.
        _deliveryIn = -1f;
        var record = new AttributionRecord(Adid, "Organic", null, null, null, null, "Organic", _config!.AppToken, null, null, null);
        _store.Append(SdkName, "attribution_changed", EventJson.Of([
            new KeyValuePair<string, string?>("network", record.Network),
            new("tracker_name", record.TrackerName),
        ]));
        _config.OnAttributionChanged?.Invoke(record);
    }
}
