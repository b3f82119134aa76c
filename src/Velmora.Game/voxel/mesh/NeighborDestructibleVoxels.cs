namespace MeshVoxelization;

/// <summary>The voxel next to another in one face direction: inside the chunk being built, and anywhere in the body.</summary>
public sealed class NeighborDestructibleVoxels
{
    public NeighborDestructibleVoxels()
    {
    }

    public NeighborDestructibleVoxels(DestructibleVoxel? localNeighbor, DestructibleVoxel? globalNeighbor)
    {
        LocalNeighbor = localNeighbor;
        GlobalNeighbor = globalNeighbor;
    }

    public DestructibleVoxel? LocalNeighbor;
    public DestructibleVoxel? GlobalNeighbor;
}
