using System.Numerics;
using ActiveRagdoll;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The physical body of a fighter: an animated humanoid driven by an active ragdoll, skinned with a
/// destructible voxel body. It turns the controller's force into motion, swings its weapons by moving
/// the hands' IK targets while it attacks an opponent in range, reports its weapons' hits on other
/// fighters' chunks, takes damage with knock-back, sets the walk speed from its own speed and collects
/// the bones the camera frames.
/// </summary>
public sealed class Character : Component
{
    public const string CharacterBoundsTag = "CharacterBounds";
    public const string LowerBodySpeedParameter = "LowerBodyAnimationSpeedMultiplier";
    private const int JointSearchDepth = 5;

    private DestructibleVoxelRagdoll _destructibleVoxelRagdoll = null!;
    private CollisionEventHandlersBroadcast? _attackCollisionEventHandlersBroadcast;
    private List<WeaponInfo> _weaponsInfo = new();
    private HumanoidIKController? _humanoidIKController;
    private IKTargetController? _leftHandIKTargetController;
    private IKTargetController? _rightHandIKTargetController;
    private IKTargetController? _leftFootIKTargetController;
    private IKTargetController? _rightFootIKTargetController;
    private string _voxelPartsTagName = GameObject.UntaggedTag;
    private float _upperBodyMoveForceMultiplier = 0.5f;
    private float _blownAwayForceToSpineWhenReceivedDamage;
    private float _blownAwayForceToJointWhenReceivedDamage;
    private float _shoulderAttackingHorizontalShakeSpeed = 1f;
    private float _shoulderAttackingVerticalShakeSpeed = 1f;
    private float _lowerBodyAnimationMinPlaySpeed;
    private float _lowerBodyAnimationMinMoveSpeed;
    private float _lowerBodyAnimationMaxPlaySpeed = 1f;
    private float _lowerBodyAnimationMaxMoveSpeed = 5f;
    private AnimationCurve _lowerBodyAnimationPlaySpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private List<HumanBodyBones> _lookHumanBodyBonesList = new();

    private Rigidbody _spineRigidbody = null!;
    private Rigidbody _upperBodyRigidbody = null!;
    private Component? _ownerParticipant;
    private readonly List<WeaponBase> _weapons = new();
    private bool _isAttacking;
    private bool _isContactingOtherCharacter;
    // Every character bounds in range: with two opponents close, one leaving must not end the contact with the other.
    private readonly List<Collider> _contactingBounds = new();
    private readonly List<Transform> _lookTransforms = new();
    private StateMachineBehaviourDamageAnimation? _damageAnimation;

    /// <summary>Raised when a weapon of this character hits another fighter's chunk: (other character, weapon, chunk, attacking).</summary>
    public Action<Character, WeaponBase, DestructibleVoxelParts, bool>? OnAttackToVoxelParts;

    /// <summary>Raised on every hit taken (false) and once more after the knock-back of a blow-away hit (true).</summary>
    public Action<bool>? OnReceivedDamage;

    public bool IsDead => _destructibleVoxelRagdoll.DestructibleVoxelSkinnedMesh.IsDead;
    public Vector3 SpinePosition => _spineRigidbody.Position;
    public Vector3 MoveOriginPosition => _spineRigidbody.Position;
    public Rigidbody SpineRigidbody => _spineRigidbody;
    public Component? OwnerParticipant => _ownerParticipant;
    public DestructibleVoxelRagdoll ControlDestructibleVoxelRagdoll => _destructibleVoxelRagdoll;
    public DestructibleVoxelSkinnedMesh ControlDestructibleVoxelSkinnedMesh => _destructibleVoxelRagdoll.DestructibleVoxelSkinnedMesh;
    public IReadOnlyList<Transform> LookTransforms => _lookTransforms;
    public IReadOnlyList<WeaponBase> Weapons => _weapons;
    public bool _allowAttack => _isAttacking;
    public bool IsContactingOtherCharacter => _isContactingOtherCharacter;

    /// <summary>The character whose bounds collider <paramref name="obj"/> is: tagged "CharacterBounds", a child of the character.</summary>
    public static bool TryGetComponentByTag(GameObject obj, out Character? character)
    {
        character = null;
        if (!obj.CompareTag(CharacterBoundsTag))
        {
            return false;
        }

        character = obj.Transform.Parent?.GameObject.GetComponent<Character>();
        return character is not null;
    }

    public void SetOwnerParticipant(Component participant) => _ownerParticipant = participant;

    public void SetIsAttacking(bool flag) => _isAttacking = flag;

    public void Initialize()
    {
        _destructibleVoxelRagdoll.Initialize();
        _spineRigidbody = _destructibleVoxelRagdoll.SpineRigidbody;
        _upperBodyRigidbody = _destructibleVoxelRagdoll.UpperBodyRigidbody;
        if (_attackCollisionEventHandlersBroadcast is not null)
        {
            _attackCollisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterAttackRangeHandler;
            _attackCollisionEventHandlersBroadcast.OnTriggerExitHandler += OnTriggerExitAttackRangeHandler;
        }

        foreach (var parts in ControlDestructibleVoxelSkinnedMesh.VoxelParts)
        {
            parts.GameObject.AddComponent<AdsorptionTimer>().Initialize(parts);
        }

        foreach (var info in _weaponsInfo)
        {
            info.WeaponPrefab.Initialize(info.AllowAttack, info.ConstraintJoint);
            info.WeaponPrefab.OnAttacked += OnAttackedWeaponHandler;
            _weapons.Add(info.WeaponPrefab);
        }

        if (_humanoidIKController is not null)
        {
            foreach (var limb in new[] { _leftHandIKTargetController, _rightHandIKTargetController, _leftFootIKTargetController, _rightFootIKTargetController })
            {
                if (limb is not null)
                {
                    _humanoidIKController.SetIKTarget(limb.AvatarIKGoal, limb.ChaseTarget);
                }
            }
        }

        var controller = _destructibleVoxelRagdoll.ActiveRagdollController;
        controller.OnBrokenJoint += OnBrokenJointHandler;
        foreach (var bone in _lookHumanBodyBonesList)
        {
            if (controller.FindBoneTransform(bone) is { } transform)
            {
                _lookTransforms.Add(transform);
            }
        }
    }

    public void ManualFixedUpdate()
    {
        // The range rides on the spine in all three axes: pinned to the z = 0 plane it would lose
        // every opponent once the fighters drift off that line.
        if (_attackCollisionEventHandlersBroadcast is not null)
        {
            _attackCollisionEventHandlersBroadcast.Transform.Position = SpinePosition;
        }

        if (_contactingBounds.Count > 0)
        {
            UpdateContacting();
        }

        if (_isAttacking && _isContactingOtherCharacter)
        {
            var t = Time.FixedTime;
            MoveIKTargets(new Vector3(MathF.Sin(t * _shoulderAttackingHorizontalShakeSpeed), MathF.Sin(t * _shoulderAttackingVerticalShakeSpeed), 0f));
        }

        _destructibleVoxelRagdoll.Animator?.SetFloat(LowerBodySpeedParameter, LowerBodyPlaySpeed(_spineRigidbody.Velocity.Length()));
    }

    /// <summary>The walk's play speed for a spine speed: from the minimum to the maximum play speed along the curve.</summary>
    public float LowerBodyPlaySpeed(float speed)
    {
        var p = _lowerBodyAnimationMinMoveSpeed != _lowerBodyAnimationMaxMoveSpeed
            ? Math.Clamp((speed - _lowerBodyAnimationMinMoveSpeed) / (_lowerBodyAnimationMaxMoveSpeed - _lowerBodyAnimationMinMoveSpeed), 0f, 1f)
            : 0f;
        var c = Math.Clamp(_lowerBodyAnimationPlaySpeedCurve.Evaluate(p), 0f, 1f);
        return _lowerBodyAnimationMinPlaySpeed + (_lowerBodyAnimationMaxPlaySpeed - _lowerBodyAnimationMinPlaySpeed) * c;
    }

    public void Move(Vector3 force)
    {
        _spineRigidbody.AddForce(force, ForceMode.Force);
        _upperBodyRigidbody.AddForce(force * _upperBodyMoveForceMultiplier, ForceMode.Force);
    }

    public void SetRootRotationByDirection(Vector3 dir) => SetRootRotation(RootAngleForDirection(dir));

    public void SetRootRotationX(float axisX) => SetRootRotation(axisX > 0f ? 90f : -90f);

    public void SetRootRotationZ(float axisZ) => SetRootRotation(axisZ > 0f ? 0f : 180f);

    /// <summary>Degrees about the root joint's x axis that face <paramref name="dir"/> (ground plane); 90 for a zero direction.</summary>
    public static float RootAngleForDirection(Vector3 dir) => 180f - (MathF.Atan2(dir.Z, dir.X) * MathX.Rad2Deg + 90f);

    public void MoveIKTargets(Vector3 axis)
    {
        _leftHandIKTargetController?.Move(axis);
        _rightHandIKTargetController?.Move(axis);
    }

    public void ApplyDamage(Character otherCharacter, WeaponBase otherWeaponBase, DestructibleVoxelParts selfVoxelParts, float damageValue, bool isStopMove)
    {
        selfVoxelParts.ApplyDamage(damageValue);
        OnReceivedDamage?.Invoke(false);
        if (!isStopMove)
        {
            return;
        }

        var anchor = otherWeaponBase.MoveAnchor.Position;
        _spineRigidbody.AddForce(MathX.NormalizeSafe(SpinePosition - anchor) * _blownAwayForceToSpineWhenReceivedDamage, ForceMode.Force);
        if (selfVoxelParts.FindParentJoint(JointSearchDepth) is ActiveRagdollJoint { Rigidbody: { } jointBody } joint)
        {
            joint.AddForce(MathX.NormalizeSafe(jointBody.Position - anchor) * _blownAwayForceToJointWhenReceivedDamage, ForceMode.Force);
        }

        OnReceivedDamage?.Invoke(true);
    }

    protected override void Awake()
    {
        _damageAnimation = _destructibleVoxelRagdoll?.Animator?.GetBehaviour<StateMachineBehaviourDamageAnimation>();
        if (_damageAnimation is not null)
        {
            _damageAnimation.OnEndedAnimation += OnEndedDamageAnimation;
        }
    }

    protected override void OnDestroy()
    {
        if (_attackCollisionEventHandlersBroadcast is not null)
        {
            _attackCollisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterAttackRangeHandler;
            _attackCollisionEventHandlersBroadcast.OnTriggerExitHandler -= OnTriggerExitAttackRangeHandler;
        }

        if (_damageAnimation is not null)
        {
            _damageAnimation.OnEndedAnimation -= OnEndedDamageAnimation;
        }

        foreach (var weapon in _weapons)
        {
            weapon.OnAttacked -= OnAttackedWeaponHandler;
        }
    }

    private void SetRootRotation(float degrees) =>
        _destructibleVoxelRagdoll.ActiveRagdollController.SetRootRotation(MathX.AngleAxis(degrees, Vector3.UnitX));

    private void OnEndedDamageAnimation() =>
        Log.Message("[Character.OnEndedDamageAnimation] owner participant: " + _ownerParticipant?.GameObject.Name);

    private void OnTriggerEnterAttackRangeHandler(Collider other, Collider? self)
    {
        if (TryGetComponentByTag(other.GameObject, out _) && !_contactingBounds.Contains(other))
        {
            _contactingBounds.Add(other);
            UpdateContacting();
        }
    }

    private void OnTriggerExitAttackRangeHandler(Collider other, Collider? self)
    {
        if (TryGetComponentByTag(other.GameObject, out _))
        {
            _contactingBounds.Remove(other);
            UpdateContacting();
        }
    }

    // A bounds destroyed in range never exits: it drops out here and every step.
    private void UpdateContacting()
    {
        _contactingBounds.RemoveAll(c => c.IsDestroyed);
        _isContactingOtherCharacter = _contactingBounds.Count > 0;
    }

    private void OnAttackedWeaponHandler(WeaponBase weapon, Collider other, Collider? own)
    {
        if (!DestructibleVoxelParts.TryGetComponentWithTag(other.GameObject, _voxelPartsTagName, out var parts) || parts is null || !_isAttacking)
        {
            return;
        }

        var owner = parts.OwnerDestructibleVoxelMesh?.Transform.Parent?.Parent?.GameObject;
        if (owner is null || owner == GameObject || owner.GetComponent<Character>() is not { } otherCharacter)
        {
            return;
        }

        OnAttackToVoxelParts?.Invoke(otherCharacter, weapon, parts, _isAttacking);
    }

    private void OnBrokenJointHandler(ActiveRagdollJoint joint) => _lookTransforms.Remove(joint.Transform);

    /// <summary>One carried weapon: the hand joint it hangs on and whether it may attack.</summary>
    public sealed class WeaponInfo
    {
        public ActiveRagdollJoint? ConstraintJoint { get; set; }
        public Transform? SpawnAnchor { get; set; }
        public WeaponBase WeaponPrefab { get; set; } = null!;
        public bool AllowAttack { get; set; } = true;
    }
}
