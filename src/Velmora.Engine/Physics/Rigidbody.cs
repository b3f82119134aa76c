using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Velmora.Engine;

/// <summary>
/// Puts its object under the physics simulation. A dynamic body moves by forces and contacts and writes
/// its pose back to the transform after each step; a kinematic body follows its transform (by velocity,
/// so contacts see it move) or <see cref="MovePosition"/>. The colliders of its subtree form its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    [ThreadStatic] private static List<Collider>? _colliderScratch;

    // A change of per-step motion larger than this is a jump, not motion worth extrapolating.
    private const float MaxPredictedStepChange = 0.05f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private float _sleepDelay = DefaultSleepDelay;
    private bool _isKinematic;
    private float _dampingStep;
    private Vector3 _linearFreedom = Vector3.One;
    private int _collisionGroup;
    private RigidbodyConstraints _constraints;
    private PhysicsWorld? _world;
    private Transform? _transform;
    private JHandle<RigidBodyData> _data;

    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;
    private bool _hasPending;

    private bool _hasMoveTarget;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;

    private bool _hasFollowHistory;
    private bool _following;
    private int _followVersion;
    private Vector3 _followPosition;
    private Quaternion _followRotation = Quaternion.Identity;
    private Vector3 _followStep;
    private Vector3 _followAngularStep;

    internal PhysicsBody? Body { get; private set; }

    private RigidBody? Native => Body?.Body;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }

            // Ragdoll settings are re-applied every step: recomputing the inertia then would be waste.
            if (value == _mass)
            {
                return;
            }

            _mass = value;
            Native?.SetMassInertia(value);
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls by a factor e each 1/drag seconds.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            _dampingStep = 0f;
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            _dampingStep = 0f;
        }
    }

    /// <summary>How long a body, left alone, stays awake once it is slow enough to sleep.</summary>
    public const float DefaultSleepDelay = 1f;

    /// <summary>
    /// Seconds the body must stay slower than the sleep speeds before it sleeps. Bodies that touch
    /// sleep together, once each has waited its own delay; a push, a touch or a move wakes them.
    /// </summary>
    public float SleepDelay
    {
        get => _sleepDelay;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The sleep delay must be zero or more seconds.");
            }

            _sleepDelay = value;
            if (Native is { } body)
            {
                body.DeactivationTime = TimeSpan.FromSeconds(value);
            }
        }
    }

    /// <summary>Whether the world's gravity pulls the body; a change counts from the next step.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (value && !_isKinematic && Native is { } body)
            {
                body.SetActivationState(true);
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is { } body)
            {
                ApplyMotionType();
                body.Refilter();
            }
        }
    }

    /// <summary>Bodies sharing a non-zero group never collide with each other (one group per fighter).</summary>
    public int CollisionGroup
    {
        get => _collisionGroup;
        set
        {
            if (_collisionGroup != value)
            {
                _collisionGroup = value;
                Body?.Refilter();
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraints();
        }
    }

    /// <summary>The pose of the object's origin as the simulation has it.</summary>
    public Vector3 Position
    {
        get => Body?.OriginPosition ?? Transform.Position;
        set
        {
            Transform.Position = value;
            Teleport();
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Rotation ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Teleport();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Native is { } body ? body.Position : Transform.Position;

    public Vector3 Velocity
    {
        get => Native is { } body ? body.Velocity : Vector3.Zero;
        set
        {
            if (Native is { } body)
            {
                body.Velocity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } body ? body.AngularVelocity : Vector3.Zero;
        set
        {
            if (Native is { } body)
            {
                body.AngularVelocity = value;
                body.SetActivationState(true);
            }
        }
    }

    public bool IsSleeping => Native is not { IsActive: true };

    public void Sleep() => Native?.SetActivationState(false);

    public void WakeUp() => Native?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Native is not { } body || _isKinematic)
        {
            return;
        }

        AddPending(LinearChange(force, mode, body), Vector3.Zero);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Native is not { } body || _isKinematic)
        {
            return;
        }

        AddPending(Vector3.Zero, AngularChange(torque, mode, body));
    }

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Native is not { } body || _isKinematic)
        {
            return;
        }

        Vector3 center = body.Position;
        var torque = Vector3.Cross(position - center, force);
        AddPending(LinearChange(force, mode, body), AngularChange(torque, mode, body, scaleByMass: true));
    }

    /// <summary>
    /// A push away from <paramref name="origin"/> (lowered by <paramref name="upwardsModifier"/> to lift
    /// the body) that falls off linearly to zero at <paramref name="radius"/>; a radius of 0 does not fall off.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 origin, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Native is not { } body || _isKinematic)
        {
            return;
        }

        Vector3 center = body.Position;
        var distance = Vector3.Distance(center, origin);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        var source = origin - Vector3.UnitY * upwardsModifier;
        var direction = MathX.NormalizeSafe(center - source);
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next step; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body is not null)
        {
            _movePosition = position;
            if (!_hasMoveTarget)
            {
                _moveRotation = Body.Rotation;
                _hasMoveTarget = true;
            }

            return;
        }

        Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body is not null)
        {
            _moveRotation = Quaternion.Normalize(rotation);
            if (!_hasMoveTarget)
            {
                _movePosition = Body.OriginPosition;
                _hasMoveTarget = true;
            }

            return;
        }

        Rotation = rotation;
    }

    protected internal override void OnEnable()
    {
        _world ??= PhysicsWorld.For(GameObject.Scene);
        _transform = Transform;
        Body = _world.AddRigidbody(this);
        _data = Body.Body.Handle;
        // Gravity is ours, applied in the step it belongs to: the library's own acts one step late.
        Body.Body.AffectedByGravity = false;
        Body.Body.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        _dampingStep = 0f;
        ApplyMotionType();
        ApplyConstraints();
        _hasFollowHistory = false;
        ReattachColliders();
    }

    protected internal override void OnDisable()
    {
        if (Body is null || _world is null)
        {
            return;
        }

        var body = Body;
        Body = null;
        _hasPending = false;
        _hasMoveTarget = false;
        _world.RemoveRigidbody(this, body);
        body.Destroy();
        ReattachColliders(body.Colliders);
    }

    /// <summary>
    /// Before the step: follow the transform (kinematic) or take over a moved transform (dynamic), apply
    /// forces, and set this step's pull of gravity (<paramref name="gravityPerSubstep"/>, a velocity change).
    /// </summary>
    internal void BeforeStep(float dt, Vector3 gravityPerSubstep)
    {
        var body = Body!;
        var native = body.Body;
        var transform = _transform!;
        if (_isKinematic)
        {
            FollowTarget(body, native, transform, ref _data.Data, dt);
            return;
        }

        if (transform.Version != body.SyncedVersion)
        {
            body.SetPose(transform.Position, transform.Rotation);
            body.SyncedVersion = transform.Version;
        }

        // The library adds this before each substep; it never sees our forces, which change velocity at once.
        _data.Data.DeltaVelocity = _useGravity ? gravityPerSubstep * _linearFreedom : Vector3.Zero;
        if (dt != _dampingStep)
        {
            // Drag is per second; the library's damping is per step, so follow the step it is taken with.
            _dampingStep = dt;
            native.Damping = (1f - MathF.Exp(-_drag * dt), 1f - MathF.Exp(-_angularDrag * dt));
        }

        if (_hasPending)
        {
            _hasPending = false;
            native.Velocity += (JVector)_pendingVelocity;
            native.AngularVelocity += (JVector)_pendingAngularVelocity;
            _pendingVelocity = Vector3.Zero;
            _pendingAngularVelocity = Vector3.Zero;
            native.SetActivationState(true);
        }
    }

    /// <summary>Whether <see cref="AfterStep"/> writes the transform this step.</summary>
    internal bool WritesBack => _isKinematic ? _hasMoveTarget : Body!.Body.IsActive;

    /// <summary>After the step, for a body that <see cref="WritesBack"/>: write the simulated pose back to its transform.</summary>
    internal void AfterStep()
    {
        var body = Body!;
        var transform = _transform!;
        if (_isKinematic)
        {
            _hasMoveTarget = false;
            var origin = body.OriginPosition;
            var rotation = body.Rotation;
            transform.SetPositionAndRotation(origin, rotation);
            _followStep = origin - _followPosition;
            _followPosition = origin;
            _followRotation = rotation;
            _followVersion = transform.Version;
            return;
        }

        transform.SetPositionAndRotation(body.OriginPosition, body.Rotation);
        body.SyncedVersion = transform.Version;
    }

    internal int HierarchyDepth
    {
        get
        {
            var depth = 0;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                depth++;
            }

            return depth;
        }
    }

    private void FollowTarget(PhysicsBody body, RigidBody native, Transform transform, ref RigidBodyData data, float dt)
    {
        Vector3 targetPosition;
        Quaternion targetRotation;
        if (_hasMoveTarget)
        {
            targetPosition = _movePosition;
            targetRotation = _moveRotation;
        }
        else
        {
            var version = transform.Version;
            if (version == _followVersion && !_following)
            {
                return;
            }

            var position = transform.Position;
            var rotation = transform.Rotation;
            if (!_hasFollowHistory)
            {
                // First sight of the transform: be there at once, no motion to predict yet.
                _hasFollowHistory = true;
                body.SetPose(position, rotation);
                native.Velocity = JVector.Zero;
                native.AngularVelocity = JVector.Zero;
                RememberFollow(version, position, rotation, Vector3.Zero, Vector3.Zero);
                _following = false;
                return;
            }

            var step = Vector3.Zero;
            var angularStep = Vector3.Zero;
            targetPosition = position;
            if (version != _followVersion)
            {
                // The transform moved since the last step: it will likely move on the same way, with
                // the same change of speed, so aim where it will be when this step ends.
                step = position - _followPosition;
                var change = step - _followStep;
                targetPosition += step + (change.Length() <= MaxPredictedStepChange ? change : Vector3.Zero);
                targetRotation = _world!.FollowTurns.Predict(rotation, _followRotation, _followAngularStep, out angularStep);
            }
            else
            {
                targetRotation = Quaternion.Normalize(rotation);
            }

            RememberFollow(version, position, rotation, step, angularStep);
        }

        // Straight into the body's data: the property setters' checks cost more than the follow itself.
        var offset = body.CenterOfMass;
        var targetCenter = offset == Vector3.Zero ? targetPosition : targetPosition + Vector3.Transform(offset, targetRotation);
        Vector3 center = data.Position;
        Quaternion orientation = data.Orientation;
        var velocity = (targetCenter - center) / dt;
        var angularVelocity = _world!.FollowTurns.Turn(orientation, targetRotation) / dt;
        data.Velocity = velocity;
        data.AngularVelocity = angularVelocity;
        _following = velocity != Vector3.Zero || angularVelocity != Vector3.Zero;
        if (_following && !data.IsActive)
        {
            native.SetActivationState(true);
        }
    }

    private void RememberFollow(int version, Vector3 position, Quaternion rotation, Vector3 step, Vector3 angularStep)
    {
        _followVersion = version;
        _followPosition = position;
        _followRotation = rotation;
        _followStep = step;
        _followAngularStep = angularStep;
    }

    private Vector3 LinearChange(Vector3 force, ForceMode mode, RigidBody body) => mode switch
    {
        ForceMode.Force => force * (Time.FixedDeltaTime / body.Mass),
        ForceMode.Acceleration => force * Time.FixedDeltaTime,
        ForceMode.Impulse => force / body.Mass,
        _ => force,
    };

    private Vector3 AngularChange(Vector3 torque, ForceMode mode, RigidBody body, bool scaleByMass = false)
    {
        var inverseInertia = body.Data.InverseInertiaWorld;
        Vector3 Turn(Vector3 t) => JVector.Transform((JVector)t, inverseInertia);
        return mode switch
        {
            ForceMode.Force => Turn(torque * Time.FixedDeltaTime),
            ForceMode.Impulse => Turn(torque),
            ForceMode.Acceleration => scaleByMass ? Turn(torque * (body.Mass * Time.FixedDeltaTime)) : torque * Time.FixedDeltaTime,
            _ => scaleByMass ? Turn(torque * body.Mass) : torque,
        };
    }

    private void AddPending(Vector3 velocity, Vector3 angularVelocity)
    {
        _pendingVelocity += velocity;
        _pendingAngularVelocity += angularVelocity;
        if (!_hasPending)
        {
            _hasPending = true;
        }
    }

    private void Teleport()
    {
        if (Body is not { } body)
        {
            return;
        }

        body.SetPose(Transform.Position, Transform.Rotation);
        body.SyncedVersion = Transform.Version;
        _hasFollowHistory = false;
    }

    private void ApplyMotionType()
    {
        if (Native is not { } body)
        {
            return;
        }

        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        _hasFollowHistory = false;
        _following = true;
        if (!_isKinematic)
        {
            Body!.SyncedVersion = Transform.Version;
            body.SetActivationState(true);
            if (Body.MassStale)
            {
                Body.MarkShapesDirty();
            }
        }
    }

    private void ApplyConstraints()
    {
        if (Native is not { } body)
        {
            return;
        }

        var allowed = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        body.AllowedMotion = allowed;
        _linearFreedom = new Vector3(
            (allowed & MotionAxes.LinearX) != 0 ? 1f : 0f,
            (allowed & MotionAxes.LinearY) != 0 ? 1f : 0f,
            (allowed & MotionAxes.LinearZ) != 0 ? 1f : 0f);
    }

    private void ReattachColliders(IReadOnlyList<Collider>? previous = null)
    {
        // A copy, as reattaching changes the body's list; reused, as every chunk of a level comes and
        // goes with its body. Taken while in use, so a reattachment that reaches here again gets its own.
        var colliders = _colliderScratch ?? new List<Collider>();
        _colliderScratch = null;
        if (previous is null)
        {
            GameObject.GetComponentsInChildren(colliders);
        }
        else
        {
            colliders.AddRange(previous);
        }

        foreach (var collider in colliders)
        {
            // Colliders under a nested rigid body stay with it.
            var moves = previous is not null || collider.FindRigidbody() == this;
            if (moves && !collider.IsDestroyed && collider.Body is not null && collider.Body != Body)
            {
                collider.Reattach();
            }
            else if (moves && previous is null && collider.Body is null)
            {
                collider.AttachIfWaiting();
            }
        }

        colliders.Clear();
        _colliderScratch = colliders;
    }
}
