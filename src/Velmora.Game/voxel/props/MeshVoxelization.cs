using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>Names the resource folder of the body templates.</summary>
public sealed class MeshVoxelization : Component
{
    public const string DIR_NAME = "DestructibleVoxelMeshes";
}
