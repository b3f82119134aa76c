namespace MeshVoxelization;

/// <summary>Bone settings shared by every bone of one body.</summary>
[Serializable]
public sealed class DestructibleVoxelBoneAttributes
{
    /// <summary>A bone may be broken off as soon as it has lost any chunk.</summary>
    public bool EnabledDestructBoneWithSingleParts;

    /// <summary>Otherwise: the standing fraction of chunks below which the bone may be broken off.</summary>
    public float AutoBreakRateByExistsPartsRate = 0.5f;
}
