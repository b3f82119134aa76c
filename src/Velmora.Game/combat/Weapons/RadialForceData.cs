/*
 * Holds the values of one push; ForceBroadcaster hands the same instance to its listeners, so a
 * change by one is seen by the others.
 */
using System.Numerics;
using Velmora.Engine;

namespace Game;

/// <summary>The parameters of an explosion-style push.</summary>
public sealed class RadialForceData
{
    public float ForcePower { get; set; }
    public float ForceRadius { get; set; }
    public Vector3 ForceOrigin { get; set; }
    public ForceMode ForceMode { get; set; }
    public float Damage { get; set; }
    public float UpwardsModifier { get; set; }
}
