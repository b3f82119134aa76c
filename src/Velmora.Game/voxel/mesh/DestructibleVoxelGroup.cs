using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>The voxels of one body while it is prepared.</summary>
public sealed class DestructibleVoxelGroup : Component
{
    private readonly List<DestructibleVoxel> _destructibleVoxels = new();

    public IReadOnlyList<DestructibleVoxel> DestructibleVoxels => _destructibleVoxels;

    public void AddVoxel(DestructibleVoxel voxel) => _destructibleVoxels.Add(voxel);

    /// <summary>Thins the group out: one draw per voxel at the start; a draw above <paramref name="fillRate"/> deletes a random remaining voxel.</summary>
    public void TrimVoxelFillRate(float fillRate)
    {
        var draws = _destructibleVoxels.Count;
        for (var i = 0; i < draws; i++)
        {
            if (Rand.Range(0f, 1f) > fillRate && _destructibleVoxels.Count > 0)
            {
                var index = Rand.Range(0, _destructibleVoxels.Count);
                GameObject.DestroyImmediate(_destructibleVoxels[index].GameObject);
                _destructibleVoxels.RemoveAt(index);
            }
        }
    }

    /// <summary>Every voxel by its grid indices; two voxels on one cell are an error.</summary>
    public Dictionary<(int X, int Y, int Z), DestructibleVoxel> BuildVoxelGrids()
    {
        var grid = new Dictionary<(int X, int Y, int Z), DestructibleVoxel>();
        foreach (var voxel in _destructibleVoxels)
        {
            grid.Add(voxel.GridIndices, voxel);
        }

        return grid;
    }

    public void ManualStart(DestructibleVoxelAttributes destructibleVoxelAttributes)
    {
        foreach (var voxel in _destructibleVoxels)
        {
            voxel.ManualStart(destructibleVoxelAttributes);
        }
    }
}
