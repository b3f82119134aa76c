/*
 * Collects events and user properties in memory and passes them on once the analytics service has
 * finished initializing. Each public entry point stores its data and calls TrySend, which returns
 * until a service is set and started and then empties the backlog in order. ManualUpdate repeats
 * that call each frame, because the end of initialization is not announced here.
 */
using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// The second event pipeline (the CPI test kit's): holds events until an analytics service is set and
/// has started, then sends each to it when ready, and always to the attribution wrapper.
/// </summary>
public sealed partial class Analytics
{
    private readonly Queue<Event> eventQueue = new();
    private readonly AttributionWrapper? attribution;
    private UserProperty? userProperty;
    /// <summary>
    /// Cleared by each SetUserProperty, so a new set goes out once; a set not yet sent is replaced.
    /// </summary>
    private bool userPropertySent;
    private IAnalyticsSdkWrapper? analyticsSdk;

    public Analytics(AttributionWrapper? attribution) => this.attribution = attribution;

    public void SetAnalyticsSdk(IAnalyticsSdkWrapper analyticsSdk)
    {
        this.analyticsSdk = analyticsSdk;
        TrySend();
    }

    /// <summary>
    /// May run before a service is set, since both events wait in the queue; on a first open
    /// tk_first_open goes ahead of tk_session_start.
    /// </summary>
    public void Initialize(bool firstOpen)
    {
        Param[] version = [new Param("version", Application.Version)];
        if (firstOpen)
        {
            AddEvent("tk_first_open", version);
        }

        AddEvent("tk_session_start", version);
    }

    public void ManualUpdate() => TrySend();

    public void AddEvent(EventType eventType, Param[] parameters) => Add(new Event(eventType, null, parameters));

    public void AddEvent(string customEventName, Param[] parameters) => Add(new Event(EventType.Custom, customEventName, parameters));

    public void AddErrorEvent(string message) => AddEvent("tk_error", [new Param("arg", message)]);

    public void AddRevenueEvent(string userPlacement, double revenue, string? networkName, string? adUnitId, string? mediationPlacement)
    {
        AddEvent("tk_revenue", [new Param("placement", userPlacement), new Param("revenue", revenue)]);
        // Goes out at once, even while the tk_revenue event above still waits in the queue.
        attribution?.SendMediationRevenueEvent(revenue, networkName, adUnitId, mediationPlacement);
    }

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> properties)
    {
        // The array is a snapshot, so later changes to the caller's collection do not reach the
        // pending set.
        userProperty = new UserProperty(properties.ToArray());
        userPropertySent = false;
        TrySend();
    }

    private void Add(Event data)
    {
        eventQueue.Enqueue(data);
        TrySend();
    }

    private void TrySend()
    {
        // Stops when there is no service or it is still initializing; attribution waits too.
        if (analyticsSdk is not { Initializing: false } sdk)
        {
            return;
        }

        // Properties go before the queued events, so the backlog follows them.
        if (userProperty is { } properties && !userPropertySent)
        {
            if (sdk.Ready)
            {
                sdk.SendUserProperty(properties);
            }

            attribution?.SendUserProperty(properties);
            // Set even when the service was not ready: it is not offered this set again.
            userPropertySent = true;
        }

        while (eventQueue.Count > 0)
        {
            // Removed before sending, so a service that ended initialization without being ready
            // misses the event for good, while attribution still gets it.
            var next = eventQueue.Dequeue();
            if (sdk.Ready)
            {
                sdk.SendEvent(next);
            }

            attribution?.SendEvent(next);
        }
    }
}
