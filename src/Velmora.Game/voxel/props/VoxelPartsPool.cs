using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>Marks the object under which a scene keeps loose voxel parts; it has no behaviour.</summary>
public sealed class VoxelPartsPool : Component
{
}
