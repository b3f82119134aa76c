using System.Numerics;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace ActiveRagdoll;

/// <summary>
/// One physics bone of an active ragdoll. Every physics step its configurable joint's drive is aimed at
/// the local rotation of the matching animated bone; it breaks once, when its voxel bone is destroyed,
/// when the body dies or when the physics engine tears it apart, and can take the joints below with it.
/// </summary>
public sealed class ActiveRagdollJoint : Component, IJoint
{
    private ConfigurableJoint? _configurableJoint;
    private Transform? _targetTransform;
    private bool _enabledUpdate = true;
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private Quaternion _initialLocalRotation = Quaternion.Identity;
    private bool _isBroken;
    private float _jointWeight = 1f;
    private DestructibleVoxelBone? _destructibleVoxelBone;
    private ActiveRagdollController? _ownerActiveRagdollController;
    private Vector3 _initialConnectedAnchor;
    private Vector3 _initialAnchor;

    public Action<ActiveRagdollJoint>? OnBroken;
    public Action<ActiveRagdollJoint, float>? OnBreakJointForced;

    public Rigidbody? Rigidbody => _rigidbody;
    public Collider? Collider => _collider;
    public ConfigurableJoint? ConfigurableJoint => _configurableJoint;
    public bool IsBroken => _isBroken;
    public float JointWeight => _jointWeight;
    public DestructibleVoxelBone? DestructibleVoxelBone => _destructibleVoxelBone;
    public ActiveRagdollController? OwnerActiveRagdollController => _ownerActiveRagdollController;
    public Transform? TargetTransform => _targetTransform;

    public void SetOwnerController(ActiveRagdollController controller) => _ownerActiveRagdollController = controller;

    public void SetEnabledUpdate(bool flag) => _enabledUpdate = flag;

    public void SetTargetRotation(Quaternion rotation)
    {
        if (_configurableJoint is not null)
        {
            _configurableJoint.TargetRotation = rotation;
        }
    }

    /// <summary>Fetches the body, joint, collider and voxel bone from this object; takes <paramref name="targetTransform"/> if given.</summary>
    public void Setup(Transform? targetTransform)
    {
        _rigidbody = GetComponent<Rigidbody>();
        _configurableJoint = GetComponent<ConfigurableJoint>();
        _collider = GetComponent<Collider>();
        _destructibleVoxelBone = GetComponent<DestructibleVoxelBone>();
        if (targetTransform is not null)
        {
            _targetTransform = targetTransform;
        }
    }

    public void Break(bool withChildren)
    {
        if (_isBroken)
        {
            return;
        }

        _isBroken = true;
        OnBroken?.Invoke(this);
        if (_configurableJoint is not null)
        {
            // Off at once so the bone is free from this step on; the component goes at the end of the frame.
            _configurableJoint.Enabled = false;
            GameObject.Destroy(_configurableJoint);
            _configurableJoint = null;
        }

        if (withChildren)
        {
            foreach (var child in GetComponentsInChildren<ActiveRagdollJoint>(includeInactive: true))
            {
                if (child != this)
                {
                    child.Break(false);
                }
            }
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _rigidbody?.AddForce(force, mode);

    public void AddExplosionForce(float power, Vector3 origin, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) =>
        _rigidbody?.AddExplosionForce(power, origin, radius, upwardsModifier, mode);

    public void ApplyDamage(DamageData? damageData) => _destructibleVoxelBone?.ApplyDamage(damageData);

    public void ApplyDamage(float damage) => _destructibleVoxelBone?.ApplyDamage(damage);

    /// <summary>
    /// Aims a joint configured in its body's local space so that the body takes
    /// <paramref name="targetLocalRotation"/> relative to its parent, given the local rotation it was made in.
    /// </summary>
    public void SetTargetRotationLocal(ConfigurableJoint joint, Quaternion targetLocalRotation, Quaternion initialRotation)
    {
        if (joint.ConfiguredInWorldSpace)
        {
            Log.Error("needs joint local space");
            return;
        }

        var right = joint.Axis;
        var forward = Vector3.Normalize(Vector3.Cross(joint.Axis, joint.SecondaryAxis));
        var up = Vector3.Normalize(Vector3.Cross(forward, right));
        var jointSpace = MathX.LookRotation(forward, up);
        joint.TargetRotation = Quaternion.Inverse(jointSpace) * (Quaternion.Inverse(targetLocalRotation) * initialRotation) * jointSpace;
    }

    public void AssignAttributes(ActiveRagdollJointAttributes attributes, bool isRoot)
    {
        _jointWeight = attributes.JointWeight;
        if (_configurableJoint is not { } joint || _rigidbody is not { } body)
        {
            return;
        }

        var linear = isRoot ? ConfigurableJointMotion.Free : ConfigurableJointMotion.Locked;
        joint.XMotion = linear;
        joint.YMotion = linear;
        joint.ZMotion = linear;
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        joint.AngularYMotion = ConfigurableJointMotion.Free;
        joint.AngularZMotion = ConfigurableJointMotion.Free;
        joint.AngularXDrive = joint.AngularXDrive with { PositionSpring = attributes.AngularXDrivePositionSpring };
        joint.AngularYZDrive = joint.AngularYZDrive with { PositionSpring = attributes.AngularYZDrivePositionSpring };
        body.Mass = attributes.RigidbodyMass;
        body.Drag = attributes.RigidbodyDrag;
        body.AngularDrag = attributes.RigidbodyAngularDrag;
        joint.BreakForce = attributes.BreakForce;
        joint.BreakTorque = attributes.BreakTorque;
        joint.LinearLimitSpring = new SoftJointLimitSpring(attributes.LinearLimitSpringSpring, attributes.LinearLimitSpringDampler);
        joint.LinearLimit = new SoftJointLimit(attributes.LinearLimitLimit, attributes.LinearLimitBounciness, attributes.LinearLimitContactDistance);
    }

    /// <summary>The point of the collider's bounds nearest to a random point five units from the bone.</summary>
    public Vector3 PickColliderPointOnBounds()
    {
        var probe = Transform.Position + Rand.OnUnitSphere * 5f;
        return _collider is null ? Transform.Position : _collider.Bounds.ClosestPoint(probe);
    }

    protected override void Awake()
    {
        _initialLocalRotation = Transform.LocalRotation;
        _rigidbody ??= GetComponent<Rigidbody>();
        _configurableJoint ??= GetComponent<ConfigurableJoint>();
        _collider ??= GetComponent<Collider>();
        _destructibleVoxelBone ??= GetComponent<DestructibleVoxelBone>();
        if (_configurableJoint is { } joint)
        {
            _initialAnchor = joint.Anchor;
            // The connected anchor an automatic joint would take, so switching that off keeps the bone in place.
            _initialConnectedAnchor = joint.AutoConfigureConnectedAnchor
                ? ConnectedAnchorFor(joint)
                : joint.ConnectedAnchor;
            joint.AutoConfigureConnectedAnchor = false;
            joint.ConnectedAnchor = _initialConnectedAnchor;
        }
    }

    protected override void Update()
    {
        if (_configurableJoint is { } joint)
        {
            joint.ConnectedAnchor = _initialConnectedAnchor;
            joint.Anchor = _initialAnchor;
        }
    }

    protected override void FixedUpdate()
    {
        if (_enabledUpdate && _configurableJoint is { } joint && _targetTransform is { } target)
        {
            SetTargetRotationLocal(joint, target.LocalRotation, _initialLocalRotation);
        }
    }

    protected override void OnJointBreak(float breakForce)
    {
        Log.Message("[ActiveRagdollJoint.OnJointBreak] joint name: {0}, break force: {1}", Name, breakForce);
        _configurableJoint = null;
        Break(true);
        OnBreakJointForced?.Invoke(this, breakForce);
    }

    private Vector3 ConnectedAnchorFor(ConfigurableJoint joint)
    {
        var anchor = Transform.TransformPoint(joint.Anchor);
        return joint.ConnectedBody is { } connected ? connected.Transform.InverseTransformPoint(anchor) : anchor;
    }
}
