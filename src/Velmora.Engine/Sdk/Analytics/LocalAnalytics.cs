namespace Velmora.Engine;

/// <summary>
/// The analytics service on a desktop: every event and user property becomes a row of the event store.
/// Its dependency check ends a couple of frames after it was asked, on the main thread's tick.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    public const string SdkName = "analytics";
    private const int CheckFrames = 2;

    private readonly EventStore _store;
    private TaskCompletionSource<AnalyticsDependencyStatus>? _check;
    private int _checkFramesLeft;

    public LocalAnalytics(EventStore store) => _store = store;

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        _check ??= new TaskCompletionSource<AnalyticsDependencyStatus>();
        _checkFramesLeft = CheckFrames;
        return _check.Task;
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        _store.Append(SdkName, name, EventJson.Of(parameters));

    public void SetUserProperty(string name, string value) =>
        _store.Append(SdkName, "user_property", EventJson.Of([new KeyValuePair<string, string?>("name", name), new("value", value)]));

    /// <summary>Once per frame.</summary>
    internal void Tick()
    {
        if (_check is { Task.IsCompleted: false } && --_checkFramesLeft <= 0)
        {
            _check.SetResult(AnalyticsDependencyStatus.Available);
        }
    }
}
