namespace MeshVoxelization;

/// <summary>A face of a voxel cube, named by its outward normal.</summary>
public enum VoxelFaceDirection
{
    Front = 0,
    Back = 1,
    Left = 2,
    Right = 3,
    Top = 4,
    Bottom = 5,
}
