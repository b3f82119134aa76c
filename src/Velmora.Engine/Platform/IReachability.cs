namespace Velmora.Engine;

/// <summary>Where the platform's reachability comes from: the system's interfaces, or a fixed answer.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}

/// <summary>A reachability that says what it is told: headless runs, tests and --offline.</summary>
public sealed class FixedReachability(NetworkReachability value) : IReachability
{
    public NetworkReachability Current { get; set; } = value;
}
