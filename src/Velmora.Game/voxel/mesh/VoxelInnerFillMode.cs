namespace MeshVoxelization;

/// <summary>How a built face is told apart as outer surface or inner surface.</summary>
public enum VoxelInnerFillMode
{
    GlobalAndLocal = 0,
    OnlyGlobal = 1,
}
