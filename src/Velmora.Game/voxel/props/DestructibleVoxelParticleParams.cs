using System.Numerics;

namespace MeshVoxelization;

/// <summary>Where a debris burst starts, in world space. A value: every hit on a chunk makes one.</summary>
public struct DestructibleVoxelParticleParams
{
    public DestructibleVoxelParticleParams(Vector3 position) => Position = position;

    public Vector3 Position;
}
