/*
 * Keeps a voxel body, an active ragdoll and an animator in step through events. Initialize sets up
 * the body, subscribes to both sides and then starts the ragdoll controller. Damage travels from
 * body to ragdoll when a bone is destroyed, and from ragdoll to body when a joint is torn off by
 * force. The body's death goes to both the ragdoll and the animator before it is passed on through
 * OnDeadMesh. OnDestroy undoes the subscriptions.
 */
using ActiveRagdoll;
using Game;
using Utilities;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// A fighter's body: joins its skinned voxel body to its animator and active ragdoll. A destroyed bone
/// breaks the matching joint and its sub-tree falls apart; a joint torn off by force brings its bone's
/// chunks down; when the body dies every joint breaks and the animator stops.
/// </summary>
public sealed class DestructibleVoxelRagdoll : Component
{
    public const string MovingCycleOffsetParameter = "MovingCycleOffset";

    private Animator? _animator;
    private DestructibleVoxelSkinnedMesh _destructibleVoxelSkinnedMesh = null!;
    private ActiveRagdollController _activeRagdollController = null!;
    private Rigidbody _spineRigidbody = null!;
    private Rigidbody _upperBodyRigidbody = null!;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;

    public Action<DestructibleVoxelMesh>? OnDeadMesh;

    public Animator? Animator => _animator;
    public ActiveRagdollController ActiveRagdollController => _activeRagdollController;
    public Rigidbody SpineRigidbody => _spineRigidbody;
    public Rigidbody UpperBodyRigidbody => _upperBodyRigidbody;
    public System.Numerics.Vector3 SpinePosition => _spineRigidbody.Position;
    public DestructibleVoxelSkinnedMesh DestructibleVoxelSkinnedMesh => _destructibleVoxelSkinnedMesh;
    public IReadOnlyList<ActiveRagdollJoint> ActiveRagdollJoints => _activeRagdollController.ActiveRagdollJoints;

    public void Initialize()
    {
        var physicsRoot = ServiceLocator.Resolve<PhysicsRoot>();
        if (physicsRoot is null)
        {
            Log.Warning("[DestructibleVoxelRagdoll.Initialize] no physics root is registered; broken pieces stay at the scene root");
        }

        // Without settings of its own the ragdoll takes the body's settings object, so the physics
        // parent set next is written into that same object. It has to be set before the body's
        // Initialize receives the settings.
        _destructibleVoxelSkinnedMeshAttributes ??= _destructibleVoxelSkinnedMesh.DestructibleVoxelSkinnedMeshAttributes;
        // Null when no physics root is registered; set-up still goes on after the warning.
        _destructibleVoxelSkinnedMeshAttributes.PhysicsParent = physicsRoot?.Transform;
        _destructibleVoxelSkinnedMesh.Initialize(_destructibleVoxelSkinnedMeshAttributes, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
        _destructibleVoxelSkinnedMesh.OnDead += OnDeadMeshHandler;
        _destructibleVoxelSkinnedMesh.OnDestructedBone += OnDestructedBoneHandler;
        // Each call adds the handlers again, so Initialize should run once per ragdoll. They are
        // in place before the controller initializes, so a joint it reports as broken during its
        // own set-up already reaches the body.
        _activeRagdollController.OnBreakJointForced += OnBreakJointForcedHandler;
        // Gives each fighter its own random value from 0 to 1 for the animator's cycle offset.
        _animator?.SetFloat(MovingCycleOffsetParameter, Rand.Range(0f, 1f));
        _activeRagdollController.Initialize();
    }

    public void Dead() => _destructibleVoxelSkinnedMesh.Dead();

    public void OnDeadMeshHandler(DestructibleVoxelMesh destructibleVoxelMesh)
    {
        Log.Message("[Enemy.OnDeadMeshHandler]");
        // Joints break and the animator stops before OnDeadMesh is raised, so its listeners find
        // the fighter already limp.
        _activeRagdollController.BreakAllJoint();
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }

        OnDeadMesh?.Invoke(destructibleVoxelMesh);
    }

    public void OnDestructedBoneHandler(DestructibleVoxelBone destructibleVoxelBone) => TryBreakJoint(destructibleVoxelBone);

    public void TryBreakJoint(DestructibleVoxelBone destructibleVoxelBone)
    {
        // A bone without chain destruction keeps its joint, and its remaining chunks are left
        // alone.
        if (!destructibleVoxelBone.EnabledChainDestructibleChildren)
        {
            return;
        }

        // The joint is looked up by the bone's name, so bone and joint names must match for the
        // break to land.
        _activeRagdollController.BreakJoint(destructibleVoxelBone.Name);
        destructibleVoxelBone.DestructAllParts(null);
    }

    public void OnBreakJointForcedHandler(ActiveRagdollJoint activeRagdollJoint, float breakForce)
    {
        // The bone must sit on the same object as the joint. The pattern also fails on null, so a
        // joint without a bone is ignored. The joint is already broken here, so only the chunks
        // are brought down.
        if (activeRagdollJoint.GetComponent<DestructibleVoxelBone>() is { EnabledChainDestructibleChildren: true } bone)
        {
            bone.DestructAllParts(null);
        }
    }

    protected override void OnDestroy()
    {
        // These fields start as null despite their non-null types, so a component destroyed before
        // it was given its parts gets past these checks.
        if (_destructibleVoxelSkinnedMesh is not null)
        {
            _destructibleVoxelSkinnedMesh.OnDead -= OnDeadMeshHandler;
            _destructibleVoxelSkinnedMesh.OnDestructedBone -= OnDestructedBoneHandler;
        }

        if (_activeRagdollController is not null)
        {
            _activeRagdollController.OnBreakJointForced -= OnBreakJointForcedHandler;
        }
    }
}
