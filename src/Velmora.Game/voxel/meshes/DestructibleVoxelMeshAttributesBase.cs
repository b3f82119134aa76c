using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>Settings of one destructible body.</summary>
[Serializable]
public class DestructibleVoxelMeshAttributesBase
{
    /// <summary>The body dies when its standing voxels fall to this fraction of its initial voxels.</summary>
    public float VoxelHitPointPartsRate = 0.2f;

    /// <summary>Chunks examined for a cut line per physics step.</summary>
    public int CheckSameLineNumLimit = 5;

    public bool AllowEmitParticleWhenDestructedParts = true;

    /// <summary>Debris particle template; when none, the body's own is used.</summary>
    public Template? Particle;

    public int ParticlePoolCont = 5;
    public float DeadParticleShapeRadius = 1f;

    /// <summary>Parent of loose chunks when the level has no physics root, of broken proxy blocks and of the particles.</summary>
    public Transform? PhysicsParent;
}
