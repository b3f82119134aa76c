namespace Velmora.Engine;

public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>An analytics service: a start-up dependency check, named events with typed parameters, user properties.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and where it can, fixes) what the SDK needs; completes off the caller's frame.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);
}

/// <summary>The standard event and parameter names of the analytics service.</summary>
public static class AnalyticsNames
{
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
    public const string ParameterIndex = "index";
}
