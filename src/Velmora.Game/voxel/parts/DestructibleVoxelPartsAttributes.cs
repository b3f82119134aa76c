using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>Chunk settings shared by every chunk of one body; owned by the body's owner.</summary>
[Serializable]
public sealed class DestructibleVoxelPartsAttributes
{
    public string TagName = GameObject.UntaggedTag;
    public int LayerId;
    public float Mass = 1f;

    // Kept for templates that set it; the live trigger flag is each chunk's own.
    public bool ColliderTriggerWhenAliving = true;
    public bool ColliderTriggerWhenDestructed;
    public Material? Material;
    public float HitPoint = 100f;
    public bool EnabledAutoHiddenWhenDestructed = true;
    public float AutoHiddenDurationWhenDestructed = 4f;
    public float CheckableSameLineDuration = 1f;
    public bool EnabledAutoDestructWhenEmptyNearestParts = true;
    public float AutoDestructRateEmptyNearestParts;
    public float AutoDestructIntervalWhenEmptyNearestParts = 0.1f;
    public bool AllowReceiveDamage = true;
    public bool EnabledAdsorption;
    public float AdsorptionInterval = 1f;
    public float AdsorptionMoveDuration = 1f;

    // Carried for templates; the move does not read them.
    public float AdsorptionForceMultiplier = 100f;
    public float EnabledAdsorptionForceThreshold = 2f;
    public float EnabledAdsorptionDistanceThreshold = 2f;
    public bool HidePartsWhenAdsorpted = true;
    public Material? TrailMaterial;
    public float TrailStartWidth = 0.1f;
    public float TrailEndWidth = 0.1f;
    public float TrailAliveTime = 0.1f;
    public float TrailMinVertexPosition = 1f;
}
