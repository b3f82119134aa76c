using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Holds analytics events back while the analytics service starts, then sends them in order; each is
/// mirrored to the attribution service as a generic event when a token is set. In China, or when the
/// service's dependency check fails, analytics stay off: queued events are never sent and new ones are
/// dropped.
/// </summary>
public sealed partial class AnalyticsSdkWrapper
{
    private readonly Queue<Event> eventQueue = new();
    private readonly IAnalyticsSdk? _analytics;
    private readonly IAttributionSdk? _attribution;
    private readonly string attributionEventToken;
    private UserProperty? userProperty;
    private Task<AnalyticsDependencyStatus>? _dependencyCheck;

    public AnalyticsSdkWrapper(IAnalyticsSdk? analytics, IAttributionSdk? attribution, string? attributionEventToken)
    {
        _analytics = analytics;
        _attribution = attribution;
        this.attributionEventToken = attributionEventToken ?? string.Empty;
        AnalyticsInitializing = true;
        Log.Message("[AnalyticsSdkWrapper] created at {0:F3} s", Time.RealTime);
    }

    public bool AnalyticsInitializing { get; private set; }
    public bool AnalyticsReady { get; private set; }

    /// <summary>Events waiting to be sent.</summary>
    public int QueuedCount => eventQueue.Count;

    public void Initialize(bool isInChina)
    {
        // Events the game queued while the kit was starting still come after the session's start.
        var waiting = eventQueue.ToArray();
        eventQueue.Clear();
        eventQueue.Enqueue(new Event("session_start", []));
        foreach (var queued in waiting)
        {
            eventQueue.Enqueue(queued);
        }

        if (isInChina)
        {
            Log.Message("[AnalyticsSdkWrapper] in China: all analytics are skipped");
            AnalyticsInitializing = false;
            return;
        }

        if (_analytics is null)
        {
            Log.Warning("[AnalyticsSdkWrapper] no analytics service installed: events stay unsent");
            AnalyticsInitializing = false;
            return;
        }

        try
        {
            _dependencyCheck = _analytics.CheckAndFixDependenciesAsync();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            AnalyticsInitializing = false;
        }

        ManualUpdate();
    }

    /// <summary>Once per frame on the main thread: continues the start-up once the dependency check has ended.</summary>
    public void ManualUpdate()
    {
        if (_dependencyCheck is not { IsCompleted: true } check)
        {
            return;
        }

        _dependencyCheck = null;
        AnalyticsInitializing = false;
        if (check.IsFaulted || check.IsCanceled)
        {
            Log.Exception(check.Exception?.GetBaseException() ?? new TaskCanceledException("analytics dependency check"));
            return;
        }

        var status = check.Result;
        Log.Message("[AnalyticsSdkWrapper] dependency check at {0:F3} s: {1}", Time.RealTime, status);
        if (status != AnalyticsDependencyStatus.Available)
        {
            Log.Error("[AnalyticsSdkWrapper] analytics unavailable: {0}", status);
            return;
        }

        AnalyticsReady = true;
        TrySend();
    }

    public void AddEvent(EventType eventType, Param[] parameters) => Add(new Event(eventType, parameters));

    public void AddEvent(string customEventName, Param[] parameters) => Add(new Event(customEventName, parameters));

    public void AddErrorEvent(string message) => AddEvent("tk_error", [new Param("arg", message)]);

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> properties)
    {
        userProperty = new UserProperty(properties);
        TrySend();
    }

    private void Add(Event analyticsEvent)
    {
        if (!AnalyticsInitializing && !AnalyticsReady)
        {
            return;
        }

        eventQueue.Enqueue(analyticsEvent);
        TrySend();
    }

    private void TrySend()
    {
        if (!AnalyticsReady || _analytics is null)
        {
            return;
        }

        if (userProperty is { Sent: false })
        {
            try
            {
                userProperty.Send(_analytics, _attribution, attributionEventToken);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        while (eventQueue.Count > 0)
        {
            var next = eventQueue.Dequeue();
            try
            {
                next.Send(_analytics, _attribution, attributionEventToken);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
