/*
 * Sends the second pipeline's attribution events in two forms: bare token events, and generic
 * events that carry a name, an adid and the caller's data as text. CpiTestKit adds the component,
 * calls ManualStart once and then ManualUpdate each frame. ManualStart sets the keys and the
 * service that the send methods share; until then both are null and the sends do nothing.
 */
using System.Globalization;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// The second pipeline's attribution side: starts the attribution service, sends token events for
/// level start, end and loop and an engagement event every <see cref="engagementEventInterval"/>
/// seconds, and mirrors every event and user-property set as a generic event.
/// </summary>
public sealed class AttributionWrapper : Component
{
    internal float engagementEventInterval = 30f;

    /// <summary>
    /// Null until ManualStart, which is why the callers below read tokens with a null check and
    /// SendEvent accepts a null token.
    /// </summary>
    private AdKeys? adKeys;
    private IAttributionSdk? _sdk;
    private float time;

    public AttributionInfo? Attribution { get; private set; }

    public void ManualStart()
    {
        adKeys = AdKeys.Instantiate();
        _sdk = PlatformSdks.Current.Attribution;
        if (_sdk is null || string.IsNullOrEmpty(adKeys.AttributionAppToken))
        {
            Log.Warning("[AttributionWrapper] attribution not started: no app token or no attribution service");
            return;
        }

        _sdk.Start(new AttributionConfig(adKeys.AttributionAppToken, AttributionEnvironment.Production, NeedsCost: true, OnAttributionChanged));
        // Follows Start, so the service has its configuration before the first event reaches it.
        SendEvent(adKeys.AttributionSessionStartEventToken);
    }

    /// <summary>Once per frame: at most one engagement event per call.</summary>
    public void ManualUpdate()
    {
        time += Time.DeltaTime;
        if (time >= engagementEventInterval)
        {
            SendEvent(adKeys?.AttributionEngagementEventToken);
            // Subtracts the interval instead of resetting to zero, so the overshoot counts towards
            // the next event: 30.02 leaves 0.02. After a 95-second frame 65 remain, and the next
            // two calls send one event each.
            time -= engagementEventInterval;
        }
    }

    public void OnLevelStart() => SendEvent(adKeys?.AttributionLevelStartEventToken);

    public void OnLevelEnd(bool justLooped)
    {
        SendEvent(adKeys?.AttributionLevelEndEventToken);
        if (justLooped)
        {
            SendEvent(adKeys?.AttributionLevelLoopEventToken);
        }
    }

    /// <summary>A token event without parameters; nothing for an empty token.</summary>
    public void SendEvent(string? token)
    {
        if (!string.IsNullOrEmpty(token))
        {
            _sdk?.TrackEvent(new AttributionEvent(token));
        }
    }

    public void SendEvent(Analytics.Event data)
    {
        if (Generic(data.Name ?? string.Empty) is not { } generic)
        {
            return;
        }

        foreach (var param in data.Parameters)
        {
            if (param.Key is { } key)
            {
                generic.AddCallbackParameter(key, Text(param));
            }
        }

        // The null-forgiving mark holds because Generic returns an event only when _sdk is set.
        _sdk!.TrackEvent(generic);
    }

    public void SendUserProperty(Analytics.UserProperty data)
    {
        if (Generic("user_properties") is not { } generic)
        {
            return;
        }

        foreach (var (key, value) in data.Pairs)
        {
            generic.AddCallbackParameter(key, value);
        }

        _sdk!.TrackEvent(generic);
    }

    /// <summary>
    /// The amount is passed on unconverted and labelled USD, so callers must supply US dollars.
    /// </summary>
    public void SendMediationRevenueEvent(double revenue, string? networkName, string? adUnitId, string? placement) =>
        _sdk?.TrackAdRevenue(new AdRevenueRecord(AttributionNames.AdRevenueSourceMediation, revenue, "USD", networkName, adUnitId, placement));

    /// <summary>
    /// Builds the common head of a mirrored event. The result is null only when there is no
    /// service; a missing token becomes an empty string and does not stop the event.
    /// </summary>
    private AttributionEvent? Generic(string eventName)
    {
        if (_sdk is null)
        {
            return null;
        }

        var generic = new AttributionEvent(adKeys?.AttributionGenericEventToken ?? string.Empty);
        generic.AddCallbackParameter("event_name", eventName);
        generic.AddCallbackParameter("adid", _sdk.Adid ?? string.Empty);
        return generic;
    }

    /// <summary>
    /// F18 writes 18 decimals and no exponent, so 1.5 becomes 1.500000000000000000 and very small
    /// amounts stay in plain decimal form.
    /// </summary>
    private static string Text(Analytics.Param param) => param.ValueType switch
    {
        Analytics.ValueType.Int => param.IntValue.ToString(CultureInfo.InvariantCulture),
        Analytics.ValueType.Float => param.FloatValue.ToString("F18", CultureInfo.InvariantCulture),
        _ => param.StringValue ?? string.Empty,
    };

    /// <summary>
    /// Passed to the service in ManualStart's configuration. Each report replaces the whole object,
    /// so a reference taken earlier keeps the old values.
    /// </summary>
    private void OnAttributionChanged(AttributionRecord record)
    {
        Attribution = AttributionInfo.From(record);
        Log.Message("[AttributionWrapper] attribution changed\n" + Attribution);
    }
}
