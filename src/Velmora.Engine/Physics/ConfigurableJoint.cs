/*
 * Turns joint settings into constraints of the physics library, lazily: most setters store a value
 * and mark the joint dirty, and BeforeStep rebuilds when something changed, then re-aims the
 * drive. Build works out the anchors and an orthonormal joint frame, picks the constraints that
 * fit the axis motions, and records the pose and bodies it built for. In every constraint the
 * connected body (or the world's null body) comes first and this object's body second. After a
 * step, ExceedsBreakLimits turns solver impulses into force and torque, and BreakByForce acts on a
 * true result. RemoveConstraints brings the joint back to the unbuilt, dirty state.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// Joins this object's rigid body to <see cref="ConnectedBody"/> (or to the world). The joint frame is
/// <see cref="Axis"/> (x), <see cref="SecondaryAxis"/> (y) and their cross product (z), in the body's
/// local space unless <see cref="ConfiguredInWorldSpace"/>. Each linear and angular axis is locked,
/// limited or free; the angular drives pull the body towards <see cref="TargetRotation"/> (joint space,
/// relative to the pose at which the joint was made). Above <see cref="BreakForce"/> or
/// <see cref="BreakTorque"/> the joint comes apart: its object hears OnJointBreak and the joint goes.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    /// <summary>
    /// Half-angle the swing cone gets on a locked axis when the other swing axis is not locked, and
    /// the smallest a limited axis may have.
    /// </summary>
    private const float LockedSwingDegrees = 0.5f;
    /// <summary>
    /// Opening of the cone on a free swing axis, and the cap for a limited one.
    /// </summary>
    private const float FreeSwingDegrees = 179f;

    /// <summary>
    /// Kept apart from the angular constraints because their impulses count towards BreakForce, the
    /// others' towards BreakTorque.
    /// </summary>
    private readonly List<Constraint> _linear = new();
    private readonly List<Constraint> _angular = new();
    /// <summary>
    /// Null unless a drive was active at the last build. It is held outside the lists because
    /// AimDrive retunes it before a step.
    /// </summary>
    private AngularServo? _servo;
    /// <summary>
    /// The bodies the present constraints were made for. BeforeStep compares them with the current
    /// ones to notice a replaced body; a null _builtOwn means nothing is built.
    /// </summary>
    private RigidBody? _builtOwn;
    private RigidBody? _builtConnected;
    /// <summary>
    /// Remembers that Build marked the two bodies as joined, so that RemoveConstraints undoes it
    /// even if EnableCollision has changed since.
    /// </summary>
    private bool _jointedPair;
    /// <summary>
    /// This body's orientation in the first body's frame at build time; the drive's target is
    /// measured from it.
    /// </summary>
    private Quaternion _restRelative = Quaternion.Identity;
    /// <summary>
    /// True when all three linear axes are locked, so that a ball socket holds the anchor and the
    /// bodies turn about it rather than about their centres of mass.
    /// </summary>
    private bool _pinned;
    private Vector3 _ownArm;
    private Vector3 _connectedArm;
    /// <summary>
    /// Rotation from joint axes to this body's local space.
    /// </summary>
    private Quaternion _jointFrame = Quaternion.Identity;
    private bool _dirty = true;
    private PhysicsWorld? _world;

    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private bool _configuredInWorldSpace;
    private bool _enableCollision;
    private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _yMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularYMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularZMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit _linearLimit;
    private SoftJointLimitSpring _linearLimitSpring;
    private SoftJointLimit _lowAngularXLimit;
    private SoftJointLimit _highAngularXLimit;
    private SoftJointLimit _angularYLimit;
    private SoftJointLimit _angularZLimit;
    private JointDrive _angularXDrive = new();
    private JointDrive _angularYZDrive = new();

    /// <summary>
    /// Null joins to the world. A body that is set but destroyed, or has no physics body yet,
    /// leaves the joint without constraints instead.
    /// </summary>
    public Rigidbody? ConnectedBody { get => _connectedBody; set => Set(ref _connectedBody, value); }

    /// <summary>The joint's point in this body's local space.</summary>
    public Vector3 Anchor { get => _anchor; set => Set(ref _anchor, value); }

    /// <summary>The joint's point in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set => Set(ref _connectedAnchor, value); }

    /// <summary>When on, the connected anchor is taken from where the anchor is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor { get => _autoConfigureConnectedAnchor; set => Set(ref _autoConfigureConnectedAnchor, value); }

    public Vector3 Axis { get => _axis; set => Set(ref _axis, value); }
    public Vector3 SecondaryAxis { get => _secondaryAxis; set => Set(ref _secondaryAxis, value); }
    public bool ConfiguredInWorldSpace { get => _configuredInWorldSpace; set => Set(ref _configuredInWorldSpace, value); }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision { get => _enableCollision; set => Set(ref _enableCollision, value); }

    public ConfigurableJointMotion XMotion { get => _xMotion; set => Set(ref _xMotion, value); }
    public ConfigurableJointMotion YMotion { get => _yMotion; set => Set(ref _yMotion, value); }
    public ConfigurableJointMotion ZMotion { get => _zMotion; set => Set(ref _zMotion, value); }
    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set => Set(ref _angularXMotion, value); }
    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set => Set(ref _angularYMotion, value); }
    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set => Set(ref _angularZMotion, value); }

    /// <summary>How far (metres) a limited linear axis may move either way.</summary>
    public SoftJointLimit LinearLimit { get => _linearLimit; set => Set(ref _linearLimit, value); }
    /// <summary>
    /// Softens axes set to Limited, and only when its Spring is above zero; otherwise the limit is
    /// hard.
    /// </summary>
    public SoftJointLimitSpring LinearLimitSpring { get => _linearLimitSpring; set => Set(ref _linearLimitSpring, value); }
    /// <summary>
    /// The low and high twist limits may be given in either order; TwistLimit sorts them.
    /// </summary>
    public SoftJointLimit LowAngularXLimit { get => _lowAngularXLimit; set => Set(ref _lowAngularXLimit, value); }
    public SoftJointLimit HighAngularXLimit { get => _highAngularXLimit; set => Set(ref _highAngularXLimit, value); }
    public SoftJointLimit AngularYLimit { get => _angularYLimit; set => Set(ref _angularYLimit, value); }
    public SoftJointLimit AngularZLimit { get => _angularZLimit; set => Set(ref _angularZLimit, value); }

    /// <summary>Drive about the x axis (twist). Drives take effect from the next step.</summary>
    public JointDrive AngularXDrive
    {
        get => _angularXDrive;
        set => SetDrive(ref _angularXDrive, value);
    }

    /// <summary>Drive about the y and z axes (swing).</summary>
    public JointDrive AngularYZDrive
    {
        get => _angularYZDrive;
        set => SetDrive(ref _angularYZDrive, value);
    }

    /// <summary>The rotation the drives pull towards, in joint space; identity holds the pose the joint was made in.</summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>
    /// With the default of infinity the comparison in ExceedsBreakLimits cannot succeed, so the
    /// joint does not break.
    /// </summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>The force the joint's linear constraints applied in the last step, newtons.</summary>
    public float CurrentForce { get; private set; }

    /// <summary>The torque the joint's angular constraints and drives applied in the last step, N·m.</summary>
    public float CurrentTorque { get; private set; }

    /// <summary>
    /// Set once by BreakByForce and not cleared here; it stops further building and measuring.
    /// </summary>
    public bool IsBroken { get; private set; }

    /// <summary>
    /// Only registers the joint. The constraints are made in the next BeforeStep, so the rest pose
    /// is the one the bodies have then, also after being switched off and on.
    /// </summary>
    protected internal override void OnEnable()
    {
        _world ??= PhysicsWorld.For(GameObject.Scene);
        _world.AddJoint(this);
        _dirty = true;
    }

    protected internal override void OnDisable()
    {
        RemoveConstraints();
        _world?.RemoveJoint(this);
    }

    /// <summary>Before the step: (re)build the constraints if anything changed, then aim the drive.</summary>
    internal void BeforeStep(float substepDeltaTime)
    {
        // The component may still be registered after breaking; without this check the joint would
        // be built again.
        if (IsBroken)
        {
            return;
        }

        var own = GetComponent<Rigidbody>()?.Body?.Body;
        if (own is null)
        {
            RemoveConstraints();
            return;
        }

        // The connected body counts only while it is not destroyed and has a physics body.
        var connected = _connectedBody is { IsDestroyed: false } ? _connectedBody.Body?.Body : null;
        // Passing the null on to Build would tie this body to the world, since null there means no
        // connected body. The joint lets go instead, and is rebuilt if the body comes back.
        if (_connectedBody is not null && connected is null)
        {
            RemoveConstraints();
            return;
        }

        // The validity check catches constraints that the library has dropped although no setting
        // changed here.
        if (_dirty || own != _builtOwn || connected != _builtConnected || !AllValid())
        {
            Build(own, connected);
        }

        // Runs even without a rebuild, because TargetRotation and changes to an active drive's
        // strength do not mark the joint dirty.
        AimDrive(substepDeltaTime);
    }

    /// <summary>Measures the last step's force and torque and says whether either passed its limit.</summary>
    internal bool ExceedsBreakLimits(float substepDeltaTime)
    {
        // Without constraints there is nothing to measure; CurrentForce and CurrentTorque keep
        // their last values.
        if (IsBroken || _builtOwn is null)
        {
            return false;
        }

        // Impulse over time is force. Two plane constraints with impulses 3 and 4 give a root of
        // 5; over a substep of 0.005 s that is 1000 N.
        CurrentForce = MathF.Sqrt(SumOfSquaredImpulses(_linear)) / substepDeltaTime;
        var angular = SumOfSquaredImpulses(_angular);
        // The drive's own effort counts towards the torque, so a strong drive can break the joint
        // too.
        if (_servo is { IsValid: true } servo)
        {
            angular += ((Vector3)servo.Impulse).LengthSquared();
        }

        CurrentTorque = MathF.Sqrt(angular) / substepDeltaTime;
        return CurrentForce > BreakForce || CurrentTorque > BreakTorque;
    }

    /// <summary>
    /// Expects ExceedsBreakLimits to have just returned true. If both limits were passed, the force
    /// is reported, otherwise whichever one was. The constraints are gone and IsBroken is set
    /// before the object is told, so a handler sees the joint already apart.
    /// </summary>
    internal void BreakByForce()
    {
        var force = CurrentForce > BreakForce ? CurrentForce : CurrentTorque;
        IsBroken = true;
        RemoveConstraints();
        PhysicsHooks.JointBreak(GameObject, force);
        GameObject.Destroy(this);
    }

    /// <summary>
    /// Assigning an equal value costs no rebuild. A different one does, and the rebuild takes the
    /// bodies' current pose as the new rest pose.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Strength changes keep the constraints and their rest pose. A rebuild is needed only when the
    /// servo must appear or vanish, so HasDrive is read both before and after the field is written.
    /// </summary>
    private void SetDrive(ref JointDrive field, JointDrive value)
    {
        var wasActive = HasDrive;
        field = value;
        if (HasDrive != wasActive)
        {
            _dirty = true;
        }
    }

    private bool HasDrive => IsActive(_angularXDrive) || IsActive(_angularYZDrive);

    /// <summary>
    /// A drive without force, or with neither spring nor damper, could not pull and gets no servo.
    /// </summary>
    private static bool IsActive(JointDrive drive) => drive.MaximumForce > 0f && (drive.PositionSpring > 0f || drive.PositionDamper > 0f);

    /// <summary>
    /// A joint with no constraints, such as one whose axes are all free, counts as valid and is not
    /// rebuilt for that reason.
    /// </summary>
    private bool AllValid()
    {
        foreach (var constraint in _linear)
        {
            if (!constraint.IsValid) return false;
        }

        foreach (var constraint in _angular)
        {
            if (!constraint.IsValid) return false;
        }

        return _servo is null || _servo.IsValid;
    }

    private void Build(RigidBody own, RigidBody? connected)
    {
        // Must come before the dirty flag is cleared, because RemoveConstraints sets it.
        RemoveConstraints();
        _dirty = false;
        var world = _world!.World;
        // The library's null body stands in for the world, so the code below needs no separate
        // case for a joint without a connected body.
        var first = connected ?? world.NullBody;
        var connectedTransform = _connectedBody?.Transform;

        var anchor = Transform.TransformPoint(_anchor);
        if (_autoConfigureConnectedAnchor)
        {
            // Written to the field directly: going through the property would mark the joint dirty
            // again and rebuild it. The value is taken anew at every build while the option is on.
            _connectedAnchor = connectedTransform?.InverseTransformPoint(anchor) ?? anchor;
        }

        var connectedAnchor = connectedTransform?.TransformPoint(_connectedAnchor) ?? _connectedAnchor;

        // Joint frame in this body's local space, orthonormal.
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var localX = MathX.NormalizeSafe(_configuredInWorldSpace ? Vector3.Transform(_axis, inverse) : _axis);
        // A zero axis has no direction, so x is used.
        if (localX == Vector3.Zero) localX = Vector3.UnitX;
        var secondary = _configuredInWorldSpace ? Vector3.Transform(_secondaryAxis, inverse) : _secondaryAxis;
        // Takes away the part of the secondary axis that lies along x. With axis (1,0,0) and
        // secondary (1,1,0) the rest is (0,1,0).
        var localY = MathX.NormalizeSafe(secondary - localX * Vector3.Dot(secondary, localX));
        // The secondary axis was zero or parallel to x, so any perpendicular will do. The helper
        // is Y unless x lies close to Y, which would make the cross product vanish; for x =
        // (0,1,0) it is Z, giving (-1,0,0).
        if (localY == Vector3.Zero) localY = MathX.NormalizeSafe(Vector3.Cross(MathF.Abs(localX.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, localX));
        var localZ = Vector3.Cross(localX, localY);
        // The axes are the matrix rows because System.Numerics multiplies row vectors:
        // transforming UnitX by this rotation gives localX.
        _jointFrame = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            localX.X, localX.Y, localX.Z, 0f,
            localY.X, localY.Y, localY.Z, 0f,
            localZ.X, localZ.Y, localZ.Z, 0f,
            0f, 0f, 0f, 1f)));
        // The same axes in world space, which is how the constraints below are given them.
        var x = Vector3.Transform(localX, rotation);
        var y = Vector3.Transform(localY, rotation);
        var z = Vector3.Transform(localZ, rotation);

        BuildLinear(world, first, own, anchor, connectedAnchor, x, y, z);
        BuildAngular(world, first, own, x, y);
        if (HasDrive)
        {
            // Strength and target are left to AimDrive, which BeforeStep calls straight after
            // Build.
            _servo = world.CreateConstraint<AngularServo>(first, own);
            _servo.Initialize();
        }

        Quaternion firstOrientation = first.Orientation;
        Quaternion ownOrientation = own.Orientation;
        // Solves first * rest = own for the rest rotation.
        _restRelative = Quaternion.Normalize(Quaternion.Inverse(firstOrientation) * ownOrientation);

        // Where the anchor sits from each centre of mass, in body frames: a pinned body turns about it.
        _pinned = _linear is [BallSocket];
        _ownArm = Vector3.Transform(anchor - (Vector3)own.Position, Quaternion.Inverse(ownOrientation));
        _connectedArm = Vector3.Transform(connectedAnchor - (Vector3)first.Position, Quaternion.Inverse(firstOrientation));
        _builtOwn = own;
        _builtConnected = connected;
        // A joint to the world has no second body to stop colliding with.
        if (!_enableCollision && connected is not null)
        {
            _world.SetJointed(own, connected, true);
            _jointedPair = true;
        }
    }

    private void BuildLinear(Jitter2.World world, RigidBody first, RigidBody own, Vector3 anchor, Vector3 connectedAnchor, Vector3 x, Vector3 y, Vector3 z)
    {
        // One ball socket does the work of three locked planes, and its presence is what marks the
        // joint as pinned.
        if (_xMotion == ConfigurableJointMotion.Locked && _yMotion == ConfigurableJointMotion.Locked && _zMotion == ConfigurableJointMotion.Locked)
        {
            var socket = world.CreateConstraint<BallSocket>(first, own);
            socket.Initialize(anchor);
            // Initialize places both anchor points at this body's anchor. Moving the first to the
            // connected anchor lets the solver draw the two together when they differ.
            socket.Anchor1 = connectedAnchor;
            _linear.Add(socket);
            return;
        }

        AddPlane(world, first, own, _xMotion, x, anchor, connectedAnchor);
        AddPlane(world, first, own, _yMotion, y, anchor, connectedAnchor);
        AddPlane(world, first, own, _zMotion, z, anchor, connectedAnchor);
    }

    private void AddPlane(Jitter2.World world, RigidBody first, RigidBody own, ConfigurableJointMotion motion, Vector3 axis, Vector3 anchor, Vector3 connectedAnchor)
    {
        if (motion == ConfigurableJointMotion.Free)
        {
            return;
        }

        // A locked axis gets the range 0 to 0; a limit of 0.2, or of -0.2, gives -0.2 to 0.2.
        var reach = motion == ConfigurableJointMotion.Limited ? MathF.Abs(_linearLimit.Limit) : 0f;
        var plane = world.CreateConstraint<PointOnPlane>(first, own);
        plane.Initialize(axis, connectedAnchor, anchor, new LinearLimit(-reach, reach));
        if (motion == ConfigurableJointMotion.Limited && _linearLimitSpring.Spring > 0f)
        {
            // The substep length is read at build time, so softness and bias hold until the next
            // build.
            var (softness, bias) = Spring(_linearLimitSpring.Spring, _linearLimitSpring.Damper, Time.FixedDeltaTime / PhysicsWorld.SubstepCount);
            plane.Softness = softness;
            plane.Bias = bias;
        }

        _linear.Add(plane);
    }

    /// <summary>
    /// Chooses the fewest constraints for the three angular motions: a fixed angle when all are
    /// locked, a hinge when both swings are, otherwise a cone for swing and a twist limit, each
    /// only if needed. With all three free nothing is added.
    /// </summary>
    private void BuildAngular(Jitter2.World world, RigidBody first, RigidBody own, Vector3 x, Vector3 y)
    {
        var locked = ConfigurableJointMotion.Locked;
        if (_angularXMotion == locked && _angularYMotion == locked && _angularZMotion == locked)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(first, own);
            fixedAngle.Initialize();
            _angular.Add(fixedAngle);
            return;
        }

        if (_angularYMotion == locked && _angularZMotion == locked)
        {
            var hinge = world.CreateConstraint<HingeAngle>(first, own);
            // The twist axis is limited or free here, since the fully locked case has already
            // returned.
            hinge.Initialize(x, _angularXMotion == ConfigurableJointMotion.Limited ? TwistLimit() : AngularLimit.Full);
            _angular.Add(hinge);
            return;
        }

        if (_angularYMotion != ConfigurableJointMotion.Free || _angularZMotion != ConfigurableJointMotion.Free)
        {
            // Swing about z tilts the x axis towards y (the reference direction); swing about y tilts it towards z.
            var cone = world.CreateConstraint<EllipticalConeLimit>(first, own);
            // With z limited to 30 degrees and y locked, the x axis may tilt 30 degrees towards y
            // but only 0.5 towards z.
            cone.Initialize(x, y, AngularLimit.FromDegree(0f, SwingDegrees(_angularZMotion, _angularZLimit)), AngularLimit.FromDegree(0f, SwingDegrees(_angularYMotion, _angularYLimit)));
            _angular.Add(cone);
        }

        // The cone only restrains where the x axis points, so turning about that axis needs its
        // own constraint.
        if (_angularXMotion != ConfigurableJointMotion.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(first, own);
            if (_angularXMotion == locked)
            {
                twist.Initialize(x, x);
            }
            else
            {
                twist.Initialize(x, x, TwistLimit());
            }

            _angular.Add(twist);
        }
    }

    /// <summary>
    /// Sorting keeps the range valid: a low of 40 and a high of -20 become -20 to 40.
    /// </summary>
    private AngularLimit TwistLimit()
    {
        var low = MathF.Min(_lowAngularXLimit.Limit, _highAngularXLimit.Limit);
        var high = MathF.Max(_lowAngularXLimit.Limit, _highAngularXLimit.Limit);
        return AngularLimit.FromDegree(low, high);
    }

    /// <summary>
    /// A limited axis ignores the sign and stays within the two constants: -45 gives 45, 0 gives
    /// 0.5 and 200 gives 179.
    /// </summary>
    private static float SwingDegrees(ConfigurableJointMotion motion, SoftJointLimit limit) => motion switch
    {
        ConfigurableJointMotion.Locked => LockedSwingDegrees,
        ConfigurableJointMotion.Limited => Math.Clamp(MathF.Abs(limit.Limit), LockedSwingDegrees, FreeSwingDegrees),
        _ => FreeSwingDegrees,
    };

    private void AimDrive(float substepDeltaTime)
    {
        if (_servo is null)
        {
            return;
        }

        // One servo holds all three angular axes; when the twist and swing drives differ it takes their mean.
        var x = IsActive(_angularXDrive) ? _angularXDrive : default;
        var yz = IsActive(_angularYZDrive) ? _angularYZDrive : default;
        // Weighted by axes driven: one for twist, two for swing. It cannot be zero here, because a
        // servo exists only while a drive is active and a change in that forces a rebuild first.
        var count = (IsActive(_angularXDrive) ? 1 : 0) + (IsActive(_angularYZDrive) ? 2 : 0);
        var weightX = IsActive(_angularXDrive) ? 1f : 0f;
        var weightYZ = IsActive(_angularYZDrive) ? 2f : 0f;
        // Twist spring 30 and swing spring 60 give (30 + 120) / 3 = 50. A drive active alone keeps
        // its own value, as its weight cancels.
        var spring = (x.PositionSpring * weightX + yz.PositionSpring * weightYZ) / count;
        var damper = (x.PositionDamper * weightX + yz.PositionDamper * weightYZ) / count;
        var maximum = MathF.Max(x.MaximumForce, yz.MaximumForce);

        _servo.MaximumTorque = maximum >= float.MaxValue ? float.PositiveInfinity : maximum;
        // Carries the inverse of the target from joint space into this body's local space. An
        // identity target leaves the rest pose; 30 degrees about joint x asks the body to sit 30
        // degrees the other way about its axis.
        var inJointSpace = _jointFrame * Quaternion.Inverse(TargetRotation) * Quaternion.Inverse(_jointFrame);
        var target = Quaternion.Normalize(_restRelative * inJointSpace);
        _servo.TargetRelativeOrientation = target;

        // The inertia depends on the current pose and pull axis, so it is worked out afresh each
        // time. When neither body can be turned it is zero, and the formula without inertia is
        // used.
        var inertia = DriveInertia(target);
        var (softness, bias) = inertia > 0f && float.IsFinite(inertia)
            ? DriveSpring.SoftnessAndBias(spring, damper, inertia, substepDeltaTime, PhysicsWorld.SubstepCount)
            : Spring(spring, damper, substepDeltaTime);
        _servo.Softness = softness;
        _servo.Bias = bias;
    }

    /// <summary>
    /// The moment of inertia the drive turns, about the axis it pulls along now: both bodies in series,
    /// each about the anchor when the joint pins it there.
    /// </summary>
    private float DriveInertia(Quaternion target)
    {
        var first = _servo!.Body1;
        var own = _servo.Body2;
        Quaternion firstOrientation = first.Orientation;
        Quaternion ownOrientation = own.Orientation;
        // The world rotation that would take this body from where it is to its target; its vector
        // part points along the axis of the pull.
        var pull = firstOrientation * target * Quaternion.Conjugate(ownOrientation);
        var axis = new Vector3(pull.X, pull.Y, pull.Z);
        // At the target there is no pull axis. The relative spin is used instead, which the damper
        // works against, and with no spin either, the twist axis. Normalizing a zero vector would
        // give NaN.
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = own.AngularVelocity - first.AngularVelocity;
            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Transform(Vector3.Transform(Vector3.UnitX, _jointFrame), ownOrientation);
            }
        }

        axis = Vector3.Normalize(axis);
        // Inverse inertias add up. Two bodies of inertia 2 give 0.5 + 0.5 = 1, so an inertia of 1;
        // if one is not dynamic it adds 0 and the result is 2.
        var inverse = InverseInertiaAbout(own, axis, Vector3.Transform(_ownArm, ownOrientation)) +
                      InverseInertiaAbout(first, axis, Vector3.Transform(_connectedArm, firstOrientation));
        return inverse > 0f ? 1f / inverse : 0f;
    }

    private float InverseInertiaAbout(RigidBody body, Vector3 axis, Vector3 arm)
    {
        // A body that the solver does not turn acts as infinitely heavy, so its inverse inertia is
        // 0.
        if (body.MotionType != MotionType.Dynamic)
        {
            return 0f;
        }

        var inverseAtCentre = Vector3.Dot(JVector.Transform((JVector)axis, body.Data.InverseInertiaWorld), axis);
        // Written as a negation so that NaN ends here as well as zero and negative values.
        if (!(inverseAtCentre > 0f))
        {
            return 0f;
        }

        var inertia = 1f / inverseAtCentre;
        if (_pinned)
        {
            // Parallel axis theorem: the cross product's length is the anchor's distance from the
            // axis through the centre of mass. Mass 2 at 0.5 m adds 2 * 0.25 = 0.5.
            inertia += body.Mass * Vector3.Cross(arm, axis).LengthSquared();
        }

        return 1f / inertia;
    }

    /// <summary>
    /// Spring stiffness k and damping c as the solver's softness and bias for substep h (measured: the
    /// bias acts per full step and at half strength, hence 2·k·step). Linear limit springs use it; drives
    /// use <see cref="DriveSpring"/>, which also knows the inertia.
    /// </summary>
    private static (float Softness, float Bias) Spring(float k, float c, float h)
    {
        // For example, k = 100, c = 10, h = 0.005 and four substeps give a denominator of 10.5,
        // softness of about 0.095 and bias of 2 * 100 * 0.02 / 10.5, about 0.38. With no spring
        // and no damper both results are 0, which avoids dividing by zero.
        var denominator = k * h + c;
        var step = h * PhysicsWorld.SubstepCount;
        return denominator > 0f ? (1f / denominator, 2f * k * step / denominator) : (0f, 0f);
    }

    /// <summary>
    /// A constraint type without a case below adds nothing, so a new type used in a build needs one
    /// here or it will not count towards breaking.
    /// </summary>
    private static float SumOfSquaredImpulses(List<Constraint> constraints)
    {
        var sum = 0f;
        foreach (var constraint in constraints)
        {
            if (!constraint.IsValid)
            {
                continue;
            }

            sum += constraint switch
            {
                BallSocket c => ((Vector3)c.Impulse).LengthSquared(),
                PointOnPlane c => c.Impulse * c.Impulse,
                FixedAngle c => ((Vector3)c.Impulse).LengthSquared(),
                HingeAngle c => ((Vector3)c.Impulse).LengthSquared(),
                TwistAngle c => c.Impulse * c.Impulse,
                EllipticalConeLimit c => c.Impulse * c.Impulse,
                _ => 0f,
            };
        }

        return sum;
    }

    /// <summary>
    /// Can be called repeatedly, and when nothing is built. It also runs at the start of every
    /// build.
    /// </summary>
    private void RemoveConstraints()
    {
        var world = _world?.World;
        // Once the library world is disposed there is nothing to remove from it, but the joint's
        // own state is still cleared below.
        if (world is not null && !world.IsDisposed)
        {
            foreach (var constraint in _linear)
            {
                if (constraint.IsValid) world.Remove(constraint);
            }

            foreach (var constraint in _angular)
            {
                if (constraint.IsValid) world.Remove(constraint);
            }

            if (_servo is { IsValid: true })
            {
                world.Remove(_servo);
            }
        }

        _linear.Clear();
        _angular.Clear();
        _servo = null;
        // Must run before the two body references are cleared, since they name the pair to
        // release.
        if (_jointedPair && _builtOwn is not null && _builtConnected is not null)
        {
            _world!.SetJointed(_builtOwn, _builtConnected, false);
        }

        _jointedPair = false;
        _builtOwn = null;
        _builtConnected = null;
        // Makes the next BeforeStep that finds its bodies build again.
        _dirty = true;
    }
}
