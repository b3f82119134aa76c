using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>Settings shared by the voxels of one group.</summary>
public sealed class DestructibleVoxelAttributes
{
    public DestructibleVoxelAttributes()
    {
    }

    public DestructibleVoxelAttributes(Transform? physicsParent) => PhysicsParent = physicsParent;

    /// <summary>Where a destroyed voxel is placed.</summary>
    public Transform? PhysicsParent;
}
