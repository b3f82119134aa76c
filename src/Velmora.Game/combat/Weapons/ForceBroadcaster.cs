namespace Game;

/// <summary>Passes explosion-style pushes to whoever listens.</summary>
public sealed class ForceBroadcaster
{
    public Action<RadialForceData>? OnReceivedRadialForce;

    public void SendRadialForce(RadialForceData radialForceData) => OnReceivedRadialForce?.Invoke(radialForceData);
}
