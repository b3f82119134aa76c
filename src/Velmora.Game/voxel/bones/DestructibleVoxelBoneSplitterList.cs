namespace MeshVoxelization;

/// <summary>Bones at which a fully destroyed line of chunks cuts the body.</summary>
public sealed class DestructibleVoxelBoneSplitterList
{
    public List<DestructibleVoxelBone> ConsiderBones = new();
}
