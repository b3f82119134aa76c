using System.Numerics;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>One voxel as the voxelizer hands it over: its grid indices and the texture coordinates sampled for it.</summary>
public sealed class SourceVoxel : Component
{
    public (int X, int Y, int Z) GridIndices;
    public Vector2[] TextureCoordinates = [];
}
