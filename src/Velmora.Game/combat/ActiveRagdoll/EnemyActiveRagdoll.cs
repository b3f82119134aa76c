/*
 * Awake prepares the voxel mesh and subscribes to its events, which turn damage into joint breaks.
 * A destroyed chunk or bone is matched to a joint by name and takes the joints below it along,
 * while the mesh's death breaks all joints. The controller must have been initialised by then,
 * since its joint list is empty before that. FixedUpdate pushes the spine body, if there is one,
 * at every physics step.
 */
using MeshVoxelization;
using Velmora.Engine;

namespace ActiveRagdoll;

/// <summary>
/// A self-contained destructible ragdoll that pushes itself with a constant force; its joints break
/// with its chunks and bones and all at once when it dies. Its owner initialises the ragdoll controller.
/// </summary>
public sealed class EnemyActiveRagdoll : Component
{
    private DestructibleVoxelSkinnedMesh _destructibleVoxelMesh = null!;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    private ActiveRagdollController _activeRagdollController = null!;
    private Rigidbody? _spineRigidbody;
    private System.Numerics.Vector3 _moveForce;
    private bool _isDead;

    public bool IsDead => _isDead;

    protected override void Awake()
    {
        _destructibleVoxelMesh.Initialize(_destructibleVoxelSkinnedMeshAttributes, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
        _destructibleVoxelMesh.OnDead += OnDeadHandler;
        _destructibleVoxelMesh.OnDestructedParts += OnDestructedPartsHandler;
        _destructibleVoxelMesh.OnDestructedBone += OnDestructedBoneHandler;
    }

    protected override void FixedUpdate() => _spineRigidbody?.AddForce(_moveForce, ForceMode.Force);

    protected override void OnDestroy()
    {
        if (_destructibleVoxelMesh is not null)
        {
            _destructibleVoxelMesh.OnDead -= OnDeadHandler;
            _destructibleVoxelMesh.OnDestructedParts -= OnDestructedPartsHandler;
            _destructibleVoxelMesh.OnDestructedBone -= OnDestructedBoneHandler;
        }
    }

    private void OnDeadHandler(DestructibleVoxelMesh mesh)
    {
        // Set before the joints break, so a listener called during the breaking already reads
        // IsDead as true.
        _isDead = true;
        _activeRagdollController.BreakAllJoint();
    }

    private void OnDestructedPartsHandler(DestructibleVoxelParts parts)
    {
        // A chunk with no parent bone has no name to look up and breaks no joint.
        if (parts.ParentVoxelBone is { } bone)
        {
            _activeRagdollController.BreakJoint(bone.Name);
        }
    }

    private void OnDestructedBoneHandler(DestructibleVoxelBone bone) => _activeRagdollController.BreakJoint(bone.Name);
}
