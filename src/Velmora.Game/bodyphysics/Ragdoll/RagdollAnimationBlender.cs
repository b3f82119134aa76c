/*
 * Init prepares three skeletons and builds a list that links each visible bone to its counterparts
 * in the ragdoll and the animated skeleton. Every physics step then writes a blend of the two
 * source poses to the visible bones. Until Init has run the list is empty and the steps change
 * nothing. Init can be repeated, since it clears the list first.
 */
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Poses a visible skeleton between a ragdoll skeleton and an animated skeleton: 0 takes the ragdoll's
/// pose, 1 the animation's. Bones are matched by name.
/// </summary>
public sealed class RagdollAnimationBlender : Component
{
    private RagdollController? _visibleMeshRagdollController;
    private RagdollController? _targetRagdollController;
    private RagdollController? _targetAnimatorRagdollController;
    private Transform _visibleMeshBoneRoot = null!;
    private Transform _targetRagdollBoneRoot = null!;
    private Transform _targetAnimationBoneRoot = null!;
    private float _blendRate;
    private readonly List<TransformSyncTargets> _transformSyncTargets = new();

    public IReadOnlyList<TransformSyncTargets> SyncTargets => _transformSyncTargets;

    public void SetBlendRate(float rate) => _blendRate = rate;

    public void Init()
    {
        // The visible and the ragdoll skeleton are switched to ragdoll, the animated one below is
        // not.
        foreach (var controller in new[] { _visibleMeshRagdollController, _targetRagdollController })
        {
            controller?.Initialize();
            controller?.EnabledRagdoll(true);
        }

        _targetAnimatorRagdollController?.Initialize();
        _targetAnimatorRagdollController?.EnabledRagdoll(false);

        _transformSyncTargets.Clear();
        // The roots are linked directly, so they need not share a name.
        _transformSyncTargets.Add(new TransformSyncTargets(_visibleMeshBoneRoot, _targetRagdollBoneRoot, _targetAnimationBoneRoot));
        AddTriples(_visibleMeshBoneRoot);

        // Comes after the controllers' calls so that these settings are the last ones made.
        // Kinematic bodies do not respond to forces and triggers do not push, so physics does not
        // work against the poses written here. The ragdoll skeleton is left out and keeps what its
        // controller set.
        MakeKinematicTriggers(_visibleMeshBoneRoot);
        MakeKinematicTriggers(_targetAnimationBoneRoot);
        Log.Message("[RagdollAnimationBlender.Init] transform sync targets: {0}", _transformSyncTargets.Count);
    }

    protected override void FixedUpdate()
    {
        // Clamped at use, so SetBlendRate accepts any number. A rate of 0.25 puts a bone a quarter
        // of the way from the ragdoll's pose to the animation's.
        var rate = MathX.Clamp01(_blendRate);
        foreach (var triple in _transformSyncTargets)
        {
            var ragdoll = triple.RagdollTransform;
            var animation = triple.AnimationTransform;
            // World poses are written in list order, parents before children. Moving a parent
            // carries its children along, and their own entries then put them in place.
            triple.TargetTransform.SetPositionAndRotation(
                System.Numerics.Vector3.Lerp(ragdoll.Position, animation.Position, rate),
                System.Numerics.Quaternion.Slerp(ragdoll.Rotation, animation.Rotation, rate));
        }
    }

    private void AddTriples(Transform visible)
    {
        // A bone needs a namesake in both skeletons to be listed. One without gets no entry of its
        // own and follows its parent, but its children are still searched.
        if (_targetRagdollBoneRoot.FindDeep(visible.GameObject.Name) is { } ragdoll
            && _targetAnimationBoneRoot.FindDeep(visible.GameObject.Name) is { } animation)
        {
            _transformSyncTargets.Add(new TransformSyncTargets(visible, ragdoll, animation));
        }

        foreach (var child in visible.Children)
        {
            AddTriples(child);
        }
    }

    private static void MakeKinematicTriggers(Transform root)
    {
        // Inactive objects are included, so parts activated later already have these settings.
        foreach (var body in root.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.IsKinematic = true;
        }

        foreach (var collider in root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.IsTrigger = true;
        }
    }

    /// <summary>One visible bone and its namesakes in the ragdoll and the animated skeleton.</summary>
    public sealed record TransformSyncTargets(Transform TargetTransform, Transform RagdollTransform, Transform AnimationTransform);
}
