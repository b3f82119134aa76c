/*
 * In-memory analytics and attribution services that record each call in order, so that tests can
 * compare what was sent. Nothing is filtered or sent on; the analytics side also controls when its
 * dependency check completes.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

/// <summary>An analytics service that keeps what it receives; its dependency check ends when the test says.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSdk
{
    private readonly TaskCompletionSource<AnalyticsDependencyStatus> _check = new();

    /// <summary>
    /// Without an argument the check has already succeeded; an explicit null leaves it pending.
    /// </summary>
    public RecordingAnalytics(AnalyticsDependencyStatus? status = AnalyticsDependencyStatus.Available)
    {
        if (status is { } s)
        {
            _check.SetResult(s);
        }
    }

    public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = new();
    public List<KeyValuePair<string, string>> UserProperties { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// SetResult throws on a completed task, so call this once and only when the recorder was built
    /// with null.
    /// </summary>
    public void CompleteCheck(AnalyticsDependencyStatus status) => _check.SetResult(status);

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => _check.Task;

    /// <summary>
    /// The copy keeps the record stable if the caller reuses its list.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    public void SetUserProperty(string name, string value) => UserProperties.Add(new(name, value));

    /// <summary>
    /// Throws unless exactly one event has this name, so it also asserts that the event was not
    /// sent twice.
    /// </summary>
    public IReadOnlyList<AnalyticsParameter> Single(string name) => Events.Single(e => e.Name == name).Parameters;
}

/// <summary>
/// Keeps attribution calls in order and hands out a fixed device id, which makes mirrored
/// parameters predictable.
/// </summary>
internal sealed class RecordingAttribution : IAttributionSdk
{
    public List<AttributionEvent> Events { get; } = new();
    public List<AdRevenueRecord> Revenues { get; } = new();
    public AttributionConfig? Config { get; private set; }

    public string? Adid => "test-adid";

    public void Start(AttributionConfig config) => Config = config;

    public void TrackEvent(AttributionEvent attributionEvent) => Events.Add(attributionEvent);

    public void TrackAdRevenue(AdRevenueRecord record) => Revenues.Add(record);
}
