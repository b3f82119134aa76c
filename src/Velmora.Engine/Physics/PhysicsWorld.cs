using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// The simulation of one scene, stepped once per physics step after the components' per-step hooks.
/// Each step: kinematic bodies take up their transforms' motion (as velocity), dynamic bodies take up
/// moved transforms and pending forces; the library steps; dynamic poses go back to the transforms;
/// then collision and trigger notifications run, then joint breaks — all on the calling thread.
/// Created on first use of a physics component in a scene.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    public const int LayerCount = 32;

    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Rigidbody> _writers = new();
    private readonly HashSet<Rigidbody> _leaving = new();
    private readonly Predicate<Rigidbody> _isLeaving;
    private long[] _orderKeys = [];
    private Rigidbody[] _orderItems = [];
    private readonly List<PhysicsBody> _staticBodies = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly List<Collider> _awaitingBodies = new();
    private static readonly Predicate<PhysicsBody> IsDestroyedBody = static body => body.IsDestroyed;
    private int _destroyedStaticBodies;
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<ConfigurableJoint> _brokenJoints = new();
    private readonly List<SphereSensor> _sensors = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapes = new();
    private readonly Dictionary<(ulong, ulong), int> _jointedPairs = new();
    private readonly uint[] _layerCollides = new uint[LayerCount];
    private readonly List<Collider>[] _collidersByLayer = new List<Collider>[LayerCount];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly Scene _scene;
    private bool _orderDirty;
    private int _keyLayerChanges = -1;
    private int _keyListenerChanges = -1;
    private readonly List<RigidBodyShape> _nowHeard = new();
    private readonly List<IDynamicTreeProxy> _nearHeard = new();
    // Layers whose attached colliders changed since they were last sorted out.
    private uint _movedLayers = uint.MaxValue;
    private int _layerChangesSeen;
    private int _rayLayerMask;
    private bool _rayHitsTriggers;

    private PhysicsWorld(Scene scene)
    {
        _scene = scene;
        Array.Fill(_layerCollides, uint.MaxValue);
        for (var layer = 0; layer < LayerCount; layer++)
        {
            _collidersByLayer[layer] = new List<Collider>();
        }

        StepThreads.Ensure();

        // Same seed, same run: the deterministic solver orders contacts and constraints by key, so a
        // multithreaded step gives the same numbers every time.
        World = new World { SubstepCount = SubstepCount, SolveMode = SolveMode.Deterministic };
        Contacts = new ContactEvents();
        Triggers = new TriggerTracker(this);
        World.NarrowPhaseFilter = Triggers;
        World.DynamicTree.Filter = PairFilter;
        World.IslandDeactivated += StopSleepers;
        _rayFilter = RayFilter;
        _isLeaving = _leaving.Contains;
    }

    /// <summary>Substeps per physics step: the solver sees 0.01 s at the default step.</summary>
    public const int SubstepCount = 2;

    internal World World { get; }
    internal ContactEvents Contacts { get; }
    internal TriggerTracker Triggers { get; }

    internal FollowTurns FollowTurns { get; } = new();

    /// <summary>Step on the library's worker threads (the default); the result is the same either way while <see cref="Deterministic"/>.</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>
    /// Keep the library's workers spinning between steps instead of yielding: each step starts without
    /// waking them (a level-11 step 10-19 % shorter, the whole headless run 6-10 %), for 15 % more processor
    /// time. For hosts with nothing else to run; a window leaves the processors to the drawing.
    /// </summary>
    public bool WorkersStayAwake
    {
        get => World.ThreadModel == World.ThreadModelType.Persistent;
        set => World.ThreadModel = value ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
    }

    /// <summary>Solve in a repeatable order even when multithreaded (the default; off is faster but varies between runs).</summary>
    public bool Deterministic
    {
        get => World.SolveMode == SolveMode.Deterministic;
        set => World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>
    /// Constraint solver and velocity relaxation passes per substep. Long chains of stiff joints (an
    /// active ragdoll held upright from its root) need more passes than loose bodies to stay stiff.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => World.SolverIterations;
        set => World.SolverIterations = value;
    }

    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Hand every collision notification one record, refilled, instead of a new one each: no garbage
    /// per contact, but a handler must copy what it keeps. Off by default.
    /// </summary>
    public bool ReuseCollisionRecords
    {
        get => Contacts.Reuse;
        set => Contacts.Reuse = value;
    }

    public int StepCount { get; private set; }

    /// <summary>Wall-clock milliseconds the latest step took, sync and notifications included.</summary>
    public double LastStepMilliseconds { get; private set; }

    public int RigidbodyCount => _rigidbodies.Count - _leaving.Count;

    /// <summary>The scene's world, created and registered on first use.</summary>
    public static PhysicsWorld For(Scene scene)
    {
        if (scene.FindSystem<PhysicsWorld>() is { } world)
        {
            return world;
        }

        world = new PhysicsWorld(scene);
        scene.AddFixedStepSystem(world);
        return world;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !LayersCollide(layer1, layer2);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var unit = MathX.NormalizeSafe(direction);
        if (unit == Vector3.Zero || !(maxDistance > 0f))
        {
            return false;
        }

        Flush();
        _rayLayerMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var tree = World.DynamicTree;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = tree.RayCast(origin, unit, _rayFilter, null, out proxy, out normal, out lambda);
        }
        else
        {
            found = tree.RayCast(origin, unit, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        }

        var collider = found && proxy is IColliderShape shape ? shape.Collider : null;
        if (!found)
        {
            lambda = maxDistance;
        }

        if (hitTriggers)
        {
            foreach (var body in _rigidbodies)
            {
                RaycastCluster(body.Body, origin, unit, layerMask, ref collider, ref lambda, ref normal);
            }

            foreach (var body in _staticBodies)
            {
                RaycastCluster(body, origin, unit, layerMask, ref collider, ref lambda, ref normal);
            }
        }

        if (collider is null)
        {
            return false;
        }

        hit = new RaycastHit(collider, origin + unit * lambda, normal, lambda);
        return true;
    }

    // Cluster members stay out of the broad phase, so a ray that may hit triggers tries them itself.
    private static void RaycastCluster(PhysicsBody? body, JVector origin, JVector direction, int layerMask, ref Collider? nearest, ref float lambda, ref JVector normal)
    {
        if (body?.Cluster is not { } cluster)
        {
            return;
        }

        ref var data = ref body.Body.Data;
        for (var i = 0; i < cluster.Count; i++)
        {
            var member = cluster[i].Shape;
            var memberCollider = ((IColliderShape)member).Collider;
            if ((layerMask & (1 << memberCollider.GameObject.Layer)) != 0 &&
                NarrowPhase.RayCast(member, data.Orientation, data.Position, origin, direction, out var memberLambda, out var memberNormal) &&
                memberLambda < lambda)
            {
                (nearest, lambda, normal) = (memberCollider, memberLambda, memberNormal);
            }
        }
    }

    public void FixedStep(float deltaTime)
    {
        var started = Stopwatch.GetTimestamp();
        Flush();
        DropLeavers();
        SortForWriteBack();
        RefreshFilterKeys();

        foreach (var body in _staticBodies)
        {
            if (body.Owner.Version != body.SyncedVersion)
            {
                body.SetPose(body.Owner.Position, body.Owner.Rotation);
                body.SyncedVersion = body.Owner.Version;
            }
        }

        var gravityPerSubstep = (Vector3)World.Gravity * (deltaTime / SubstepCount);
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].BeforeStep(deltaTime, gravityPerSubstep);
        }

        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].BeforeStep(deltaTime / SubstepCount);
        }

        World.Step(deltaTime, MultiThreaded);
        WriteBack();

        Contacts.Dispatch();
        Triggers.Dispatch();
        for (var i = 0; i < _sensors.Count; i++)
        {
            _sensors[i].Sense(this);
        }

        BreakJoints(deltaTime / SubstepCount);

        StepCount++;
        LastStepMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    // Parents are written first, and each write marks what is below it: a transform still to be written
    // is left to its own write (see Transform.AwaitsWrite). Only the writers are visited twice: thousands
    // of sleeping chunks have nothing to write.
    private void WriteBack()
    {
        _writers.Clear();
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rigidbody = _rigidbodies[i];
            if (rigidbody.WritesBack)
            {
                rigidbody.Transform.AwaitsWrite = true;
                _writers.Add(rigidbody);
            }
        }

        try
        {
            for (var i = 0; i < _writers.Count; i++)
            {
                _writers[i].AfterStep();
                _writers[i].Transform.AwaitsWrite = false;
            }
        }
        catch
        {
            foreach (var writer in _writers)
            {
                writer.Transform.AwaitsWrite = false;
            }

            throw;
        }
    }

    public void Dispose()
    {
        if (!World.IsDisposed)
        {
            World.Dispose();
        }
    }

    /// <summary>Whether the shapes' filter keys hold their colliders' layers: no object changed layer since they were made.</summary>
    internal bool KeyLayersCurrent => _keyLayerChanges == GameObject.LayerChanges;

    /// <summary>Whether the shapes' filter keys know who listens for triggers: no such component went live or stopped since they were made.</summary>
    internal bool KeyListenersCurrent => _keyListenerChanges == PhysicsHooks.TriggerListenerChanges;

    internal bool LayersCollide(int layer1, int layer2) => (_layerCollides[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    internal PhysicsBody AddRigidbody(Rigidbody rigidbody)
    {
        var body = new PhysicsBody(this, rigidbody.Transform, rigidbody);
        if (!_leaving.Remove(rigidbody))
        {
            _rigidbodies.Add(rigidbody);
        }

        _orderDirty = true;
        body.MarkShapesDirty();
        return body;
    }

    internal void RemoveRigidbody(Rigidbody rigidbody, PhysicsBody body)
    {
        // Taken out of the list before the next step, all at once: a level torn down removes thousands.
        // A destroyed body in the dirty list is passed over when the list is flushed.
        _leaving.Add(rigidbody);
        MarkLayersMoved(body.Colliders);
    }

    internal PhysicsBody CreateStaticBody(Transform owner)
    {
        var body = new PhysicsBody(this, owner, null);
        _staticBodies.Add(body);
        return body;
    }

    internal void OnStaticBodyDestroyed(PhysicsBody body)
    {
        // Likewise taken out in one pass: a rigid body that starts up takes over the static bodies of
        // its colliders, thousands of them while a level is built.
        _destroyedStaticBodies++;
        MarkLayersMoved(body.Colliders);
    }

    /// <summary>A body gained or lost <paramref name="collider"/>.</summary>
    internal void OnColliderMoved(Collider collider) => _movedLayers |= LayerBit(collider);

    private void MarkLayersMoved(IReadOnlyList<Collider> colliders)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            _movedLayers |= LayerBit(colliders[i]);
        }
    }

    private static uint LayerBit(Collider collider) => 1u << (collider.GameObject.Layer & (LayerCount - 1));

    /// <summary>
    /// The attached colliders on <paramref name="layer"/>, sorted out again after colliders of that layer
    /// moved or any object changed layer. Chunks move between bodies at every break, and no sensor looks
    /// at their layer.
    /// </summary>
    internal List<Collider> CollidersOn(int layer)
    {
        var layerChanges = GameObject.LayerChanges;
        if ((_movedLayers & (1u << layer)) != 0 || layerChanges != _layerChangesSeen)
        {
            _movedLayers = 0;
            _layerChangesSeen = layerChanges;
            SortCollidersByLayer();
        }

        return _collidersByLayer[layer];
    }

    internal void AddSensor(SphereSensor sensor) => _sensors.Add(sensor);

    internal void RemoveSensor(SphereSensor sensor) => _sensors.Remove(sensor);

    internal void AddJoint(ConfigurableJoint joint) => _joints.Add(joint);

    internal void RemoveJoint(ConfigurableJoint joint) => _joints.Remove(joint);

    /// <summary>Bodies joined by a joint do not collide with each other.</summary>
    internal void SetJointed(RigidBody a, RigidBody b, bool jointed)
    {
        var key = BodyPair(a, b);
        _jointedPairs.TryGetValue(key, out var count);
        count += jointed ? 1 : -1;
        if (count > 0)
        {
            _jointedPairs[key] = count;
        }
        else
        {
            _jointedPairs.Remove(key);
        }

        Rejoin(a, jointed);
        Rejoin(b, jointed);
    }

    private static void Rejoin(RigidBody body, bool jointed)
    {
        if (body.Tag is PhysicsBody physicsBody)
        {
            physicsBody.JointedPairCount += jointed ? 1 : -1;
            physicsBody.Refilter();
        }
    }

    internal void DropFilteredContacts(RigidBody body)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Contacts)
        {
            if (!BodiesMayTouch(arbiter.Body1, arbiter.Body2))
            {
                _arbiterScratch.Add(arbiter);
            }
        }

        foreach (var arbiter in _arbiterScratch)
        {
            World.Remove(arbiter);
        }

        _arbiterScratch.Clear();
    }

    internal void MarkDirty(PhysicsBody body) => _dirtyBodies.Add(body);

    internal void RememberShape(RigidBodyShape shape) => _shapes[shape.ShapeId] = shape;

    internal void ForgetShape(RigidBodyShape shape) => _shapes.Remove(shape.ShapeId);

    /// <summary>The colliders of a contact's shapes, the first on the arbiter's first body.</summary>
    internal bool TryGetColliders(Arbiter arbiter, out Collider first, out Collider second)
    {
        ref var data = ref arbiter.Handle.Data;
        first = second = null!;
        if (!_shapes.TryGetValue(data.Key.Key1, out var shapeA) || !_shapes.TryGetValue(data.Key.Key2, out var shapeB))
        {
            return false;
        }

        if (shapeA.RigidBody != arbiter.Body1)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
        }

        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return false;
        }

        (first, second) = (a.Collider, b.Collider);
        return true;
    }

    /// <summary>A collider whose rigid body has yet to start; it gets a body of its own at the next flush if that never comes.</summary>
    internal void AwaitBody(Collider collider) => _awaitingBodies.Add(collider);

    /// <summary>Rebuilds the compounds whose colliders changed since the last look.</summary>
    internal void Flush()
    {
        for (var i = 0; i < _awaitingBodies.Count; i++)
        {
            _awaitingBodies[i].AttachIfWaiting();
        }

        _awaitingBodies.Clear();

        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            if (_dirtyBodies[i].ShapesDirty)
            {
                _dirtyBodies[i].RebuildShapes();
            }
        }

        _dirtyBodies.Clear();
    }

    private void SortCollidersByLayer()
    {
        foreach (var list in _collidersByLayer)
        {
            list.Clear();
        }

        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            if (_rigidbodies[i].Body is { } body)
            {
                AddByLayer(body.Colliders);
            }
        }

        for (var i = 0; i < _staticBodies.Count; i++)
        {
            if (!_staticBodies[i].IsDestroyed)
            {
                AddByLayer(_staticBodies[i].Colliders);
            }
        }
    }

    private void AddByLayer(IReadOnlyList<Collider> colliders)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            _collidersByLayer[colliders[i].GameObject.Layer & (LayerCount - 1)].Add(colliders[i]);
        }
    }

    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }

    private void DropLeavers()
    {
        if (_leaving.Count > 0)
        {
            _rigidbodies.RemoveAll(_isLeaving);
            _leaving.Clear();
        }

        if (_destroyedStaticBodies > 0)
        {
            _staticBodies.RemoveAll(IsDestroyedBody);
            _destroyedStaticBodies = 0;
        }
    }

    // Parents write back before their children, so a child's world pose is not moved again afterwards.
    // Stable: bodies of one depth keep their order, keyed by depth, then place.
    private void SortForWriteBack()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        var count = _rigidbodies.Count;
        if (_orderKeys.Length < count)
        {
            // Doubled, not fitted: chunks breaking loose add one body at a time.
            var size = Math.Max(count, 2 * _orderKeys.Length);
            _orderKeys = new long[size];
            _orderItems = new Rigidbody[size];
        }

        for (var i = 0; i < count; i++)
        {
            _orderKeys[i] = ((long)_rigidbodies[i].HierarchyDepth << 32) | (uint)i;
            _orderItems[i] = _rigidbodies[i];
        }

        Array.Sort(_orderKeys, _orderItems, 0, count);
        for (var i = 0; i < count; i++)
        {
            _rigidbodies[i] = _orderItems[i];
        }

        Array.Clear(_orderItems, 0, count);
    }

    // After any object changed layer, or a component that handles triggers went live or stopped, every
    // key is made again once before the step, so the pair filter reads layers and listeners from the
    // keys again. Shapes heard for the first time are placed again, so the trigger pairs turned away
    // while nobody listened are paired now, and what overlaps them wakes up to be tested: the new
    // listener hears what is already inside from the next step on.
    private void RefreshFilterKeys()
    {
        var layerChanges = GameObject.LayerChanges;
        var listenerChanges = PhysicsHooks.TriggerListenerChanges;
        if (layerChanges == _keyLayerChanges && listenerChanges == _keyListenerChanges)
        {
            return;
        }

        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].Body?.UpdateFilterKeys(_nowHeard);
        }

        for (var i = 0; i < _staticBodies.Count; i++)
        {
            _staticBodies[i].UpdateFilterKeys(_nowHeard);
        }

        _keyLayerChanges = layerChanges;
        _keyListenerChanges = listenerChanges;
        foreach (var shape in _nowHeard)
        {
            if (((IDynamicTreeProxy)shape).NodePtr == DynamicTree.NullNode)
            {
                continue;
            }

            World.DynamicTree.Update(shape);
            World.DynamicTree.Query(_nearHeard, shape.WorldBoundingBox);
            _nearHeard.Add(shape);
            foreach (var near in _nearHeard)
            {
                if (near is RigidBodyShape { RigidBody: { MotionType: not MotionType.Static } body })
                {
                    body.SetActivationState(true);
                }
            }

            _nearHeard.Clear();
        }

        _nowHeard.Clear();
    }

    // A body that falls asleep comes to rest: the library keeps the slow speed it had and would hand it
    // back when the body wakes.
    private static void StopSleepers(Island island)
    {
        foreach (var body in island.Bodies)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                ref var data = ref body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
        }
    }

    private void BreakJoints(float substepDeltaTime)
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].ExceedsBreakLimits(substepDeltaTime))
            {
                _brokenJoints.Add(_joints[i]);
            }
        }

        foreach (var joint in _brokenJoints)
        {
            joint.BreakByForce();
        }

        _brokenJoints.Clear();
    }

    // Runs when the broad phase first pairs two shapes (or one is refiltered): pairs that can never
    // produce a contact or trigger stay out, which keeps thousands of resting chunks cheap. It runs for
    // every new overlap, on the library's workers: the packed keys turn most pairs away with two loads.
    private bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var keyA = PairKey.Read(proxyA);
        var keyB = PairKey.Read(proxyB);
        if (((keyA | keyB) & PairKey.Foreign) != 0)
        {
            return ForeignPairFilter(proxyA, proxyB);
        }

        // The first shape is the one being placed when the broad phase rescans it.
        if (PairKey.Group(keyA) != PairKey.Group(keyB))
        {
            PairKey.CountOtherMet(proxyA);
        }

        // Most overlapping pairs are standing or kinematic chunks, or bones of one fighter.
        if (((keyA | keyB) & PairKey.Dynamic) == 0)
        {
            return false;
        }

        var group = PairKey.Group(keyA);
        if (group != 0 && group == PairKey.Group(keyB))
        {
            return false;
        }

        // Layers that ignore each other are left out here, before the narrow phase: trigger volumes
        // and stacks of chunks overlap many shapes they must never test. The narrow phase checks layers
        // again, so a layer changed later never lets ignored shapes touch; shapes whose layers start to
        // collide while they already overlap meet from their next overlap on. The keys hold the layers
        // unless some object changed layer since they were made; then the colliders are asked.
        if (!LayersMayCollide(keyA, keyB, proxyA, proxyB))
        {
            return false;
        }

        // A trigger pair that no component of either object listens to has nothing to report: most
        // are loose debris and bones passing through other bodies' standing chunks.
        if (((keyA | keyB) & PairKey.Trigger) != 0 && !EitherListens(keyA, keyB, proxyA, proxyB))
        {
            return false;
        }

        // Keys without the foreign mark come only from our shapes, which are all library body shapes.
        var (a, b) = (Unsafe.As<RigidBodyShape>(proxyA), Unsafe.As<RigidBodyShape>(proxyB));
        if (a.RigidBody == b.RigidBody)
        {
            return false;
        }

        return (keyA & keyB & PairKey.Jointed) == 0 || !_jointedPairs.ContainsKey(BodyPair(a.RigidBody, b.RigidBody));
    }

    private bool EitherListens(ulong keyA, ulong keyB, IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (((keyA | keyB) & PairKey.Listener) != 0)
        {
            return true;
        }

        // Keys made before a listener went live do not know it yet: ask the objects.
        return !KeyListenersCurrent && (Listens(proxyA) || Listens(proxyB));
    }

    private static bool Listens(IDynamicTreeProxy proxy)
    {
        if (proxy is not TriggerClusterShape cluster)
        {
            return PhysicsHooks.Wants(((IColliderShape)proxy).Collider.GameObject, PhysicsHooks.Hook.Triggers);
        }

        for (var i = 0; i < cluster.Count; i++)
        {
            if (PhysicsHooks.Wants(((IColliderShape)cluster[i].Shape).Collider.GameObject, PhysicsHooks.Hook.Triggers))
            {
                return true;
            }
        }

        return false;
    }

    // A cluster's members are tested against layers one by one in the narrow phase: here its key's
    // layer counts only while they share one and the keys are current.
    private bool LayersMayCollide(ulong keyA, ulong keyB, IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (KeyLayersCurrent)
        {
            return ((keyA | keyB) & PairKey.MixedLayers) != 0 || LayersCollide(PairKey.Layer(keyA), PairKey.Layer(keyB));
        }

        return proxyA is not IColliderShape a || proxyB is not IColliderShape b ||
               LayersCollide(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer);
    }

    private bool ForeignPairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        }

        var (bodyA, bodyB) = (a.RigidBody, b.RigidBody);
        return bodyA != bodyB && BodiesMayTouch(bodyA, bodyB);
    }

    private bool BodiesMayTouch(RigidBody bodyA, RigidBody bodyB) => EitherDynamic(bodyA, bodyB) && GroupAndJointAllow(bodyA, bodyB);

    private static bool EitherDynamic(RigidBody bodyA, RigidBody bodyB) =>
        bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;

    private bool GroupAndJointAllow(RigidBody bodyA, RigidBody bodyB)
    {
        var groupA = (bodyA.Tag as PhysicsBody)?.CollisionGroup ?? 0;
        if (groupA != 0 && groupA == ((bodyB.Tag as PhysicsBody)?.CollisionGroup ?? 0))
        {
            return false;
        }

        return !_jointedPairs.ContainsKey(BodyPair(bodyA, bodyB));
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape &&
        (_rayLayerMask & (1 << shape.Collider.GameObject.Layer)) != 0 &&
        (_rayHitsTriggers || !shape.Collider.IsTrigger);
}
