namespace Tavrik.HyperCasual;

/// <summary>The analytics service the second pipeline sends to; the game or a later kit supplies it.</summary>
public interface IAnalyticsSdkWrapper
{
    bool Initializing { get; }
    bool Ready { get; }
    void SendEvent(Analytics.Event data);
    void SendUserProperty(Analytics.UserProperty data);
}
