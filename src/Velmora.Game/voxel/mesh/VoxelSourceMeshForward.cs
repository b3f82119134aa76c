namespace MeshVoxelization;

/// <summary>The axis a source mesh faces along when it is voxelized.</summary>
public enum VoxelSourceMeshForward
{
    PositiveY = 0,
    PositiveZ = 1,
}
