namespace MeshVoxelization;

/// <summary>Settings of a body on a skeleton.</summary>
[Serializable]
public sealed class DestructibleVoxelSkinnedMeshAttributes : DestructibleVoxelMeshAttributesBase
{
    /// <summary>Allow breaking whole bones (by lost chunks and by cut lines).</summary>
    public bool EnabledChainDestructibleChildBones = true;

    /// <summary>The body dies once every one of these bones is destroyed; empty or missing never kills.</summary>
    public List<DestructibleVoxelBone>? FatalBones;
}
