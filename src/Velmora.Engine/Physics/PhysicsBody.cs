using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// One library body: the colliders of its subtree as a compound placed about their centre of mass,
/// and the transform it stands for. A rigid body owns one; so does every static collider.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>Half the overlap the contact solver leaves between resting shapes.</summary>
    internal const float Skin = 0.005f;

    /// <summary>
    /// Below these speeds (m/s, rad/s) for the library's deactivation time a body may sleep: low enough
    /// that a box still sliding on a stack keeps the stack awake (the library's default is 0.32).
    /// </summary>
    internal const float SleepSpeed = 0.05f;
    internal const float SleepAngularSpeed = 0.1f;

    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBodyShape> _shapes = new();

    // The triggers beside solid shapes, as one proxy; null while the body has fewer than two of them.
    private TriggerClusterShape? _cluster;

    // Only used inside a rebuild: one list for the thread, not one grown anew in every body.
    [ThreadStatic] private static List<(Collider, RigidBodyShape, Vector3, Quaternion)>? _parts;
    [ThreadStatic] private static List<RigidBodyShape>? _triggers;
    private readonly PhysicsWorld _world;

    // Kept, so that leaving the body at destruction makes no new delegates (a level has thousands of bodies).
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;

    public PhysicsBody(PhysicsWorld world, Transform owner, Rigidbody? rigidbody)
    {
        _world = world;
        Owner = owner;
        Rigidbody = rigidbody;
        Body = world.World.CreateRigidBody();
        Body.Tag = this;
        Body.MotionType = rigidbody is null ? MotionType.Static : MotionType.Dynamic;
        Body.DeactivationThreshold = (SleepAngularSpeed, SleepSpeed);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        Body.BeginCollide += _onBeginCollide;
        Body.EndCollide += _onEndCollide;
        SetPose(owner.Position, owner.Rotation);
        SyncedVersion = owner.Version;
    }

    public RigidBody Body { get; }
    public Transform Owner { get; }
    public Rigidbody? Rigidbody { get; }
    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<RigidBodyShape> Shapes => _shapes;

    /// <summary>The body's triggers as one broad-phase proxy, when it carries them beside solid shapes.</summary>
    public TriggerClusterShape? Cluster => _cluster;

    /// <summary>Centre of mass in the owner's rotated frame (world units, from the owner's origin).</summary>
    public Vector3 CenterOfMass { get; private set; }

    public bool ShapesDirty { get; private set; }

    /// <summary>Shapes left while kinematic without a new reckoning of the mass (see <see cref="RemoveCollider"/>).</summary>
    public bool MassStale { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The owner's transform version after the last pose exchange with the library.</summary>
    public int SyncedVersion { get; set; }

    public int CollisionGroup => Rigidbody?.CollisionGroup ?? 0;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;

    /// <summary>How many other bodies a joint joins this one to (they do not collide).</summary>
    public int JointedPairCount { get; set; }

    /// <summary>World position of the owner's origin as the simulation has it.</summary>
    public Vector3 OriginPosition
    {
        get
        {
            Quaternion rotation = Body.Orientation;
            Vector3 position = Body.Position;
            return position - Vector3.Transform(CenterOfMass, rotation);
        }
    }

    public Quaternion Rotation => Body.Orientation;

    /// <summary>Teleports the body: one broad-phase update for both parts of the pose.</summary>
    public void SetPose(Vector3 origin, Quaternion rotation)
    {
        // The orientation goes straight into the body's data; the position setter then moves the
        // shapes once (setting each through its property would re-insert them twice).
        Body.Data.Orientation = rotation;
        Body.Position = origin + Vector3.Transform(CenterOfMass, rotation);
    }

    public void AddCollider(Collider collider)
    {
        _colliders.Add(collider);
        _world.OnColliderMoved(collider);
        MarkShapesDirty();
    }

    public void RemoveCollider(Collider collider)
    {
        _colliders.Remove(collider);
        _world.OnColliderMoved(collider);
        if (!TryRemoveTriggerShape(collider))
        {
            MarkShapesDirty();
        }
    }

    // A trigger beside solid shapes adds no mass and leaves the centre where it is, so it goes alone:
    // the others keep their place and their contacts (a fighter's bone drops a chunk at every break).
    // A kinematic body's mass moves nothing: it is reckoned again if the body turns dynamic.
    private bool TryRemoveTriggerShape(Collider collider)
    {
        if (IsDestroyed || ShapesDirty || !collider.IsTrigger)
        {
            return false;
        }

        if (!HasSolidShapeBesides(collider))
        {
            if (Body.MotionType != MotionType.Kinematic)
            {
                return false;
            }

            MassStale = true;
        }

        for (var i = 0; i < _shapes.Count; i++)
        {
            if (((IColliderShape)_shapes[i]).Collider == collider)
            {
                var shape = _shapes[i];
                _world.ForgetShape(shape);
                _shapes.RemoveAt(i);
                if (_cluster is null || !_cluster.Remove(shape))
                {
                    Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
                else if (_cluster.Count == 0)
                {
                    Body.RemoveShape(_cluster, MassInertiaUpdateMode.Preserve);
                    _cluster = null;
                }

                return true;
            }
        }

        return false;
    }

    private bool HasSolidShapeBesides(Collider collider)
    {
        foreach (var shape in _shapes)
        {
            var owner = ((IColliderShape)shape).Collider;
            if (owner != collider && !owner.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }

    public void MarkShapesDirty()
    {
        if (!ShapesDirty && !IsDestroyed)
        {
            ShapesDirty = true;
            _world.MarkDirty(this);
        }
    }

    /// <summary>
    /// Rebuilds the compound from the colliders, about their joint centre of mass. Beside solid shapes
    /// triggers weigh nothing: a fighter's bone moves the same with its chunks on it as without.
    /// </summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        MassStale = false;
        if (IsDestroyed)
        {
            return;
        }

        foreach (var shape in _shapes)
        {
            _world.ForgetShape(shape);
        }

        // The library's many-shape calls make a set and walk the list through its interface; a body
        // of one shape (every chunk) goes the one-shape way, which does the same without garbage.
        var held = Body.Shapes;
        if (held.Count == 1)
        {
            Body.RemoveShape(held[0], MassInertiaUpdateMode.Preserve);
        }
        else if (held.Count > 1)
        {
            Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        _shapes.Clear();
        _cluster = null;
        var parts = _parts ??= new List<(Collider, RigidBodyShape, Vector3, Quaternion)>();
        parts.Clear();

        var ownerPosition = Owner.Position;
        var ownerRotation = Owner.Rotation;
        var inverse = Quaternion.Inverse(ownerRotation);
        var weighted = Vector3.Zero;
        var total = 0f;
        var weighsSolidsOnly = HasSolidAndTrigger();
        foreach (var collider in _colliders)
        {
            var transform = collider.Transform;
            var primitive = collider.CreateShape(Vector3.Abs(transform.LossyScale), collider.IsTrigger ? 0f : Skin, out var axisRotation);
            var local = Vector3.Transform(transform.TransformPoint(collider.Center) - ownerPosition, inverse);
            var rotation = Quaternion.Normalize(inverse * transform.Rotation * axisRotation);
            parts.Add((collider, primitive, local, rotation));
            if (weighsSolidsOnly && collider.IsTrigger)
            {
                continue;
            }

            primitive.CalculateMassInertia(out _, out _, out var mass);
            weighted += local * mass;
            total += mass;
        }

        CenterOfMass = total > 0f ? weighted / total : Vector3.Zero;
        foreach (var (collider, primitive, local, rotation) in parts)
        {
            var offset = local - CenterOfMass;
            var aligned = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f;
            _shapes.Add(aligned ? primitive : new ColliderOffsetShape(collider, primitive, offset, JMatrix.CreateFromQuaternion(rotation)));
        }

        parts.Clear();

        // Posed before the shapes go in, so they enter the broad phase where they will be instead of
        // entering at the old pose and moving at once (every chunk of a new level does this).
        SetPose(ownerPosition, ownerRotation);
        UpdateFilterKeys();
        if (weighsSolidsOnly)
        {
            AddSolidsThenTriggers();
        }
        else
        {
            if (_shapes.Count == 1)
            {
                Body.AddShape(_shapes[0], MassInertiaUpdateMode.Preserve);
            }
            else if (_shapes.Count > 1)
            {
                Body.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
            }

            if (Rigidbody is not null)
            {
                Body.SetMassInertia(Rigidbody.Mass);
            }
        }

        foreach (var shape in _shapes)
        {
            _world.RememberShape(shape);
        }

        SyncedVersion = Owner.Version;
    }

    private bool HasSolidAndTrigger()
    {
        var (solid, trigger) = (false, false);
        foreach (var collider in _colliders)
        {
            solid |= !collider.IsTrigger;
            trigger |= collider.IsTrigger;
        }

        return solid && trigger;
    }

    // The library takes mass and inertia from the shapes a body holds when asked: ask with the solid
    // ones in, then add the triggers without a new reckoning, two or more of them as one cluster.
    private void AddSolidsThenTriggers()
    {
        var triggers = _triggers ??= new List<RigidBodyShape>();
        triggers.Clear();
        foreach (var shape in _shapes)
        {
            if (!((IColliderShape)shape).Collider.IsTrigger)
            {
                Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        if (Rigidbody is not null)
        {
            Body.SetMassInertia(Rigidbody.Mass);
        }

        foreach (var shape in _shapes)
        {
            if (((IColliderShape)shape).Collider.IsTrigger)
            {
                triggers.Add(shape);
            }
        }

        if (triggers.Count == 1)
        {
            Body.AddShape(triggers[0], MassInertiaUpdateMode.Preserve);
        }
        else if (triggers.Count > 1)
        {
            _cluster = TriggerClusterShape.Around(triggers);
            UpdateClusterKey();
            Body.AddShape(_cluster, MassInertiaUpdateMode.Preserve);
        }

        triggers.Clear();
    }

    /// <summary>Lets the broad phase see the shapes again after a filter input changed.</summary>
    public void Refilter()
    {
        if (IsDestroyed)
        {
            return;
        }

        UpdateFilterKeys();
        foreach (var shape in Body.Shapes)
        {
            _world.World.DynamicTree.Update(shape);
        }

        // Contacts already made before the change would otherwise live on.
        _world.DropFilteredContacts(Body);
        if (Body.MotionType != MotionType.Static)
        {
            Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Writes the shapes' pair-filter keys from the body and the colliders' layers and listeners as they
    /// are now; a shape's listener mark stays once set, so a trigger pair that was once heard keeps
    /// being tested. Adds to <paramref name="nowHeard"/> (when given) the shapes that were not heard before.
    /// </summary>
    public void UpdateFilterKeys(List<RigidBodyShape>? nowHeard = null)
    {
        var (group, dynamic, jointed) = (CollisionGroup, IsDynamic, JointedPairCount > 0);
        foreach (var shape in _shapes)
        {
            var colliderShape = (IColliderShape)shape;
            var collider = colliderShape.Collider;
            var heard = (colliderShape.FilterKey & PairKey.Listener) != 0;
            var listener = heard || PhysicsHooks.Wants(collider.GameObject, PhysicsHooks.Hook.Triggers);
            colliderShape.FilterKey = PairKey.Of(group, dynamic, jointed, collider.GameObject.Layer, collider.IsTrigger, listener);

            // A cluster's member is no proxy of its own: the cluster is heard for it (below).
            if (listener && !heard && _cluster?.Contains(shape) != true)
            {
                nowHeard?.Add(shape);
            }
        }

        if (_cluster is not null && UpdateClusterKey())
        {
            nowHeard?.Add(_cluster);
        }
    }

    // The cluster stands for its members: heard if any is, on their layer if they share one. Says
    // whether the cluster is heard now and was not before.
    private bool UpdateClusterKey()
    {
        var cluster = _cluster!;
        var heard = (cluster.FilterKey & PairKey.Listener) != 0;
        var (listener, layer, mixed) = (heard, -1, false);
        for (var i = 0; i < cluster.Count; i++)
        {
            var key = ((IColliderShape)cluster[i].Shape).FilterKey;
            listener |= (key & PairKey.Listener) != 0;
            var memberLayer = PairKey.Layer(key);
            mixed |= layer >= 0 && memberLayer != layer;
            layer = memberLayer;
        }

        cluster.FilterKey = PairKey.Of(CollisionGroup, IsDynamic, JointedPairCount > 0, Math.Max(layer, 0), trigger: true, listener) |
                            (mixed ? PairKey.MixedLayers : 0ul);
        return listener && !heard;
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        foreach (var shape in _shapes)
        {
            _world.ForgetShape(shape);
        }

        _shapes.Clear();
        _cluster = null;
        Body.BeginCollide -= _onBeginCollide;
        Body.EndCollide -= _onEndCollide;
        _world.World.Remove(Body);
        if (Rigidbody is null)
        {
            _world.OnStaticBodyDestroyed(this);
        }
    }

    /// <summary>Gives the body's touching contacts the friction and bounciness of their colliders now.</summary>
    public void RefreshContactMaterials()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var arbiter in Body.Contacts)
        {
            if (_world.TryGetColliders(arbiter, out var first, out var second))
            {
                ContactMaterials.Apply(arbiter, first, second, newContacts: false);
            }
        }
    }

    // Both bodies of a pair raise the event; the first body's handler speaks for the pair. The contact
    // is new and not yet solved: it takes its colliders' materials before its first solve.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body && _world.TryGetColliders(arbiter, out var first, out var second))
        {
            ContactMaterials.Apply(arbiter, first, second, newContacts: true);
            _world.Contacts.OnBegin(arbiter, first, second);
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body && _world.TryGetColliders(arbiter, out var first, out var second))
        {
            _world.Contacts.OnEnd(arbiter, first, second);
        }
    }
}
