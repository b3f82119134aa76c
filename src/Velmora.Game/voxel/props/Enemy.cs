/*
 * Sets up a skinned voxel body when the object wakes and remembers that the body has died. Prepare
 * stores the body and its settings, Awake passes them on and subscribes to OnDead, and the handler
 * turns IsDead true. Nothing here sets the flag back, so one death is final for this component.
 */
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>A stand-alone destructible body that only waits to be destroyed.</summary>
public sealed class Enemy : Component
{
    private DestructibleVoxelSkinnedMesh? _destructibleVoxelMesh;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    private bool _isDead;

    public bool IsDead => _isDead;

    public DestructibleVoxelSkinnedMesh? DestructibleVoxelMesh => _destructibleVoxelMesh;

    /// <summary>Template data: the body and the settings to give it (none keeps the body's own).</summary>
    internal void Prepare(DestructibleVoxelSkinnedMesh mesh, DestructibleVoxelSkinnedMeshAttributes? meshAttributes, DestructibleVoxelBoneAttributes? boneAttributes, DestructibleVoxelPartsAttributes? partsAttributes)
    {
        _destructibleVoxelMesh = mesh;
        _destructibleVoxelMeshAttributes = meshAttributes;
        _destructibleVoxelBoneAttributes = boneAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes;
    }

    protected override void Awake()
    {
        // A body given through Prepare wins; otherwise the one on this same object is used. If
        // there is neither, Awake stops here and IsDead stays false.
        _destructibleVoxelMesh ??= GetComponent<DestructibleVoxelSkinnedMesh>();
        if (_destructibleVoxelMesh is null)
        {
            return;
        }

        _destructibleVoxelMesh.Initialize(_destructibleVoxelMeshAttributes, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
        _destructibleVoxelMesh.OnDead += OnDeadMeshHandler;
    }

    protected override void OnDestroy()
    {
        if (_destructibleVoxelMesh is null)
        {
            return;
        }

        // Removing a handler that was never added does nothing in C#, so this holds even if Awake
        // did not reach the subscription.
        _destructibleVoxelMesh.OnDead -= OnDeadMeshHandler;
    }

    private void OnDeadMeshHandler(DestructibleVoxelMesh mesh) => _isDead = true;
}
