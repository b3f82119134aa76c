using System.Numerics;

namespace MeshVoxelization;

// The small records the chunking step passes around.

public sealed class VoxelGridElement
{
    public (int X, int Y, int Z) Coord;
    public DestructibleVoxel? Voxel;
}

public sealed class VoxelsBounds
{
    public (int X, int Y, int Z) CoordsMin;
    public (int X, int Y, int Z) CoordsMax;
    public Vector3 Center;
}

/// <summary>The two halves of a set of voxels split by a plane.</summary>
public sealed class SeparatedVoxelsBounds
{
    public Dictionary<(int X, int Y, int Z), DestructibleVoxel> PositiveVoxels = new();
    public Dictionary<(int X, int Y, int Z), DestructibleVoxel> NegativeVoxels = new();

    /// <summary>The halves that hold any voxel, positive first.</summary>
    public List<Dictionary<(int X, int Y, int Z), DestructibleVoxel>> GetValidList()
    {
        var list = new List<Dictionary<(int X, int Y, int Z), DestructibleVoxel>>();
        if (PositiveVoxels.Count > 0)
        {
            list.Add(PositiveVoxels);
        }

        if (NegativeVoxels.Count > 0)
        {
            list.Add(NegativeVoxels);
        }

        return list;
    }
}

public sealed class BoundsMinMax
{
    public BoundsMinMax(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int Min;
    public int Max;
}

public sealed class ResultGridElementInfo
{
    public DestructibleVoxelParts? DestructibleVoxelParts;
    public DestructibleVoxel? DestructibleVoxel;
}
