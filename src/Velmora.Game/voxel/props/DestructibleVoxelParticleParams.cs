using System.Numerics;

namespace MeshVoxelization;

/// <summary>Where a debris burst starts, in world space.</summary>
public sealed class DestructibleVoxelParticleParams
{
    public DestructibleVoxelParticleParams()
    {
    }

    public DestructibleVoxelParticleParams(Vector3 position) => Position = position;

    public Vector3 Position;
}
