/*
 * Initialize fills the joint lists from the hierarchy under the root bone and hooks the joints'
 * events; the other methods work on those lists. A break starts in BreakJoint, BreakAllJoint or
 * the joint itself, comes back through the joint's OnBroken, shrinks the lower-body list and then
 * goes out as OnBrokenJoint. AliveLowerBodyActiveRagdollJointsRate compares that list with the
 * count taken at the end of Initialize. Until Initialize has run the lists are empty, so the break
 * methods do nothing. OnDestroy takes the handlers off again.
 */
using Utilities;
using Velmora.Engine;

namespace ActiveRagdoll;

/// <summary>
/// Owns the joint tree of one active ragdoll: collects the joints below the root bone, relays the
/// spine's triggers and the hands' and feet's contacts, keeps the living lower-body joints, and breaks
/// joints by name or all at once.
/// </summary>
public sealed class ActiveRagdollController : Component
{
    private static readonly HumanBodyBones[] HandBones = { HumanBodyBones.LeftHand, HumanBodyBones.RightHand };
    private static readonly HumanBodyBones[] FootBones = { HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot };

    private Animator? _animator;
    private Animator? _ragdollAnimator;
    private Transform _rootBone = null!;
    private Rigidbody? _spineRigidbody;
    private Collider? _spineCollider;
    private ActiveRagdollJoint? _rootActiveRagdollJoint;
    private ActiveRagdollJointAttributes _rootActiveRagdollJointAttributes = new();
    private ActiveRagdollJointAttributes _childrenActiveRagdollJointsAttributes = new();
    private bool _enabledRuntimeSetup;
    private string _jointTagName = GameObject.UntaggedTag;
    private int _jointLayer;

    private readonly List<ActiveRagdollJoint> _handActiveRagdollJoints = new();
    private readonly List<ActiveRagdollJoint> _footActiveRagdollJoints = new();
    private readonly List<ActiveRagdollJoint> _activeRagdollJoints = new();
    private readonly List<ActiveRagdollJoint> _lowerBodyActiveRagdollJoints = new();
    private int _initialLowerBodyActiveRagdollJointsNum = 1;

    private List<HumanBodyBones> _lowerBodyHumanBodyBones = new()
    {
        HumanBodyBones.Chest, HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot, HumanBodyBones.Spine,
        HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg,
    };

    private CollisionEventHandlersBroadcast? _spineCollisionEventHandlersBroadcast;
    private readonly List<CollisionEventHandlersBroadcast> _handCollisionEventHandlersBroadcasts = new();
    private readonly List<CollisionEventHandlersBroadcast> _footCollisionEventHandlersBroadcasts = new();

    /// <summary>
    /// Raised after OnBrokenJoint for the same tear, because the joint breaks itself and its
    /// children before it reports the force.
    /// </summary>
    public Action<ActiveRagdollJoint, float>? OnBreakJointForced;
    public Action<ActiveRagdollJoint>? OnBrokenJoint;
    public Action<Collider, Collider?>? OnSpineTriggerEnter;

    public Animator? Animator => _animator;
    public Rigidbody? SpineRigidbody => _spineRigidbody;
    public IReadOnlyList<ActiveRagdollJoint> HandActiveRagdollJoints => _handActiveRagdollJoints;
    public IReadOnlyList<ActiveRagdollJoint> FootActiveRagdollJoints => _footActiveRagdollJoints;
    public IReadOnlyList<ActiveRagdollJoint> ActiveRagdollJoints => _activeRagdollJoints;
    public IReadOnlyList<CollisionEventHandlersBroadcast> HandCollisionEventHandlersBroadcast => _handCollisionEventHandlersBroadcasts;
    public IReadOnlyList<CollisionEventHandlersBroadcast> FootCollisionEventHandlersBroadcast => _footCollisionEventHandlersBroadcasts;

    /// <summary>
    /// With eight joints found at the start and two broken since, this gives 6 / 8 = 0.75. The cast
    /// keeps the division from being done in whole numbers.
    /// </summary>
    public float AliveLowerBodyActiveRagdollJointsRate =>
        Math.Clamp(_lowerBodyActiveRagdollJoints.Count / (float)_initialLowerBodyActiveRagdollJointsNum, 0f, 1f);

    /// <summary>
    /// Expects one call, with the root bone already set: only _activeRagdollJoints is cleared
    /// first, while the other lists are appended to and handlers are added.
    /// </summary>
    public void Initialize()
    {
        if (_spineCollider is not null)
        {
            _spineCollisionEventHandlersBroadcast = _spineCollider.GameObject.AddComponent<CollisionEventHandlersBroadcast>();
            _spineCollisionEventHandlersBroadcast.Initialize();
            _spineCollisionEventHandlersBroadcast.OnTriggerEnterHandler += OnSpineTriggerEnterHandler;
        }

        _activeRagdollJoints.Clear();
        _rootBone.GameObject.GetComponentsInChildren(_activeRagdollJoints, includeInactive: true);
        foreach (var joint in _activeRagdollJoints)
        {
            joint.OnBreakJointForced += OnBreakJointForcedHandler;
            joint.OnBroken += OnBrokenHandler;
            joint.GameObject.Tag = _jointTagName;
            joint.GameObject.Layer = _jointLayer;
            joint.SetOwnerController(this);
        }

        foreach (var bone in _lowerBodyHumanBodyBones)
        {
            if (TryGetJointByHumanBodyBone(bone, out var joint))
            {
                _lowerBodyActiveRagdollJoints.Add(joint);
            }
        }

        CollectLimbEnds(HandBones, _handActiveRagdollJoints, _handCollisionEventHandlersBroadcasts);
        CollectLimbEnds(FootBones, _footActiveRagdollJoints, _footCollisionEventHandlersBroadcasts);
        // Must follow the loop that fills the list. Bones without a joint were left out there, so
        // with five matched the rate is measured against 5, not against the eight asked for.
        _initialLowerBodyActiveRagdollJointsNum = _lowerBodyActiveRagdollJoints.Count;
    }

    /// <summary>Breaks, with its children, the first joint whose object is named <paramref name="name"/>.</summary>
    public void BreakJoint(string name)
    {
        foreach (var joint in _activeRagdollJoints)
        {
            if (joint.Name == name)
            {
                // The joint passes false on to the joints below, since its search already reaches
                // them at any depth. On a joint that is already broken the call does nothing.
                joint.Break(true);
                return;
            }
        }
    }

    public void BreakAllJoint()
    {
        foreach (var joint in _activeRagdollJoints)
        {
            // False is enough because the list already holds the joints below. The handler this
            // triggers changes the lower-body list, not the one walked here.
            joint.Break(false);
        }
    }

    public Transform? FindBoneTransform(HumanBodyBones humanBodyBone) => _ragdollAnimator?.GetBoneTransform(humanBodyBone);

    public bool TryGetJointByHumanBodyBone(HumanBodyBones humanBodyBone, out ActiveRagdollJoint joint)
    {
        // Set first because a missing bone skips TryGetComponent; the joint may be used only when
        // the method returns true.
        joint = null!;
        return FindBoneTransform(humanBodyBone) is { } bone && bone.GameObject.TryGetComponent(out joint);
    }

    /// <summary>Turns the root joint to <paramref name="rotation"/> (joint space) and stops it following its animated bone.</summary>
    public void SetRootRotation(System.Numerics.Quaternion rotation)
    {
        if (_rootActiveRagdollJoint is null)
        {
            return;
        }

        // Must be off, or the joint's next FixedUpdate would aim it at the animated bone again and
        // overwrite this rotation. Nothing in this class turns it back on.
        _rootActiveRagdollJoint.SetEnabledUpdate(false);
        _rootActiveRagdollJoint.SetTargetRotation(rotation);
    }

    /// <summary>A random unbroken joint; expects at least one.</summary>
    public ActiveRagdollJoint PickAliveJoint()
    {
        // Filtered afresh on each call, as joints may break in between. With none left there is no
        // element to index, so callers check first, as AdsorptionTimer does.
        var alive = _activeRagdollJoints.Where(j => !j.IsBroken).ToList();
        return alive[Rand.Range(0, alive.Count)];
    }

    protected override void FixedUpdate()
    {
        if (!_enabledRuntimeSetup)
        {
            return;
        }

        foreach (var joint in _activeRagdollJoints)
        {
            // The root is told apart by object name. AssignAttributes gives it free linear motion,
            // so it can travel, and locks the linear motion of the others.
            var isRoot = joint.Name == _rootBone.GameObject.Name;
            joint.AssignAttributes(isRoot ? _rootActiveRagdollJointAttributes : _childrenActiveRagdollJointsAttributes, isRoot);
        }
    }

    protected override void OnDestroy()
    {
        if (_spineCollisionEventHandlersBroadcast is not null)
        {
            _spineCollisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnSpineTriggerEnterHandler;
        }

        foreach (var joint in _activeRagdollJoints)
        {
            joint.OnBreakJointForced -= OnBreakJointForcedHandler;
            joint.OnBroken -= OnBrokenHandler;
        }
    }

    /// <summary>
    /// Joint and body are looked up separately, so a limb end with only one of them lands in only
    /// one list, and the indices of the two lists need not match.
    /// </summary>
    private void CollectLimbEnds(HumanBodyBones[] bones, List<ActiveRagdollJoint> joints, List<CollisionEventHandlersBroadcast> relays)
    {
        foreach (var bone in bones)
        {
            if (FindBoneTransform(bone) is not { } transform)
            {
                continue;
            }

            if (transform.GameObject.TryGetComponent<ActiveRagdollJoint>(out var joint))
            {
                joints.Add(joint);
            }

            if (transform.GameObject.GetComponent<Rigidbody>() is not null)
            {
                var relay = transform.GameObject.AddComponent<CollisionEventHandlersBroadcast>();
                relay.Initialize();
                relays.Add(relay);
            }
        }
    }

    private void OnSpineTriggerEnterHandler(Collider other, Collider? self) => OnSpineTriggerEnter?.Invoke(other, self);

    private void OnBreakJointForcedHandler(ActiveRagdollJoint joint, float breakForce) => OnBreakJointForced?.Invoke(joint, breakForce);

    private void OnBrokenHandler(ActiveRagdollJoint joint)
    {
        // Removed before the event goes out, so a listener that reads the alive rate already sees
        // the loss. For a joint outside the lower body Remove changes nothing.
        _lowerBodyActiveRagdollJoints.Remove(joint);
        OnBrokenJoint?.Invoke(joint);
    }
}
