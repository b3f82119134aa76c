namespace Velmora.Engine;

/// <summary>Whether the device can reach the internet.</summary>
public interface INetworkReachability
{
    bool IsInternetReachable { get; }
}

/// <summary>A desktop with its house services on the machine itself: always reachable.</summary>
public sealed class AlwaysReachable : INetworkReachability
{
    public static readonly AlwaysReachable Instance = new();

    public bool IsInternetReachable => true;
}
