namespace MeshVoxelization;

/// <summary>Settings of a static destructible body (a prop).</summary>
[Serializable]
public sealed class DestructibleVoxelStaticMeshAttributes : DestructibleVoxelMeshAttributesBase
{
}
