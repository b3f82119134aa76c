/*
 * Hands a level prop's stored settings to its static voxel body when the prop wakes, then listens
 * for the body's death. Prepare fills the fields that Awake reads, so it has to run first. Dead
 * forwards to the body, and the body's OnDead event comes back here only to be logged.
 */
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>A voxel prop standing in a level: it brings its static body to life at creation.</summary>
public sealed class DestructibleVoxelSubstance : Component
{
    private DestructibleVoxelStaticMesh? _destructibleVoxelStaticMesh;
    private DestructibleVoxelStaticMeshAttributes? _destructibleVoxelStaticMeshAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;

    public DestructibleVoxelStaticMesh? DestructibleVoxelStaticMesh => _destructibleVoxelStaticMesh;

    /// <summary>Template data: the body and the settings to give it (none keeps the body's own).</summary>
    internal void Prepare(DestructibleVoxelStaticMesh mesh, DestructibleVoxelStaticMeshAttributes? meshAttributes, DestructibleVoxelPartsAttributes? partsAttributes)
    {
        _destructibleVoxelStaticMesh = mesh;
        _destructibleVoxelStaticMeshAttributes = meshAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes;
    }

    public void Dead() => _destructibleVoxelStaticMesh?.Dead();

    protected override void Awake()
    {
        // A prop without a body stays inert: nothing is initialized or subscribed, and Dead does
        // nothing.
        if (_destructibleVoxelStaticMesh is null)
        {
            return;
        }

        _destructibleVoxelStaticMesh.Initialize(_destructibleVoxelStaticMeshAttributes, _destructibleVoxelPartsAttributes);
        // Subscribed after Initialize, so a death raised while the body is still being set up
        // would not be logged.
        _destructibleVoxelStaticMesh.OnDead += OnDeadMeshHandler;
    }

    protected override void OnDestroy()
    {
        if (_destructibleVoxelStaticMesh is not null)
        {
            _destructibleVoxelStaticMesh.OnDead -= OnDeadMeshHandler;
        }
    }

    private void OnDeadMeshHandler(DestructibleVoxelMesh mesh) =>
        Log.Message("[DestructibleVoxelSubstance.OnDeadMeshHandler] " + mesh.GameObject.Name);
}
