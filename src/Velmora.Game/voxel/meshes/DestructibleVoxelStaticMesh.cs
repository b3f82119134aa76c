/*
 * Sets up a body without bones from its settings, then its chunks, and adds a burst to the base's
 * death. Hits are left to the chunks themselves, since the request to break a whole group does
 * nothing here.
 */
using Utilities;

namespace MeshVoxelization;

/// <summary>A rigid voxelized object: its chunks fall where they are hit; it never breaks as a whole.</summary>
public sealed class DestructibleVoxelStaticMesh : DestructibleVoxelMesh
{
    private DestructibleVoxelStaticMeshAttributes _destructibleVoxelStaticMeshAttributes = new();

    public DestructibleVoxelStaticMeshAttributes DestructibleVoxelStaticMeshAttributes => _destructibleVoxelStaticMeshAttributes;

    public void Initialize(DestructibleVoxelStaticMeshAttributes? destructibleVoxelStaticMeshAttributes, DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        // Null keeps the settings already held, at first the defaults.
        if (destructibleVoxelStaticMeshAttributes is not null)
        {
            _destructibleVoxelStaticMeshAttributes = destructibleVoxelStaticMeshAttributes;
        }

        base.Initialize(_destructibleVoxelStaticMeshAttributes, destructibleVoxelPartsAttributes);
        InitializeParts(null);
    }

    /// <summary>
    /// Deliberately empty: there is no bone whose remaining chunks could be brought down together.
    /// </summary>
    public override void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData)
    {
    }

    public override void Dead()
    {
        EmitDeadParticle();
        base.Dead();
    }
}
