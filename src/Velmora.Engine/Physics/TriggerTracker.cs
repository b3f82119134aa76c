using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// Triggers: the narrow phase records every overlapping pair that involves a trigger and discards its
/// contact; after the step the pairs, sorted by collider, are merged with the last step's into enter,
/// stay and exit, so handlers run in the same order every run however the workers met the pairs. A
/// pair the library did not test because nothing in it is awake and dynamic keeps staying. Ignored
/// layers are dropped here too, so a layer change takes effect at once.
/// </summary>
internal sealed class TriggerTracker : INarrowPhaseFilter
{
    private static readonly Comparer<Pair> Order = Comparer<Pair>.Create(ByColliders);

    // Sorting through a comparer makes a new delegate on every call; a comparison is used as it is.
    private static readonly Comparison<Pair> OrderComparison = ByColliders;

    private readonly PhysicsWorld _world;
    private readonly List<Event> _events = new();
    private readonly List<Event> _stays = new();
    private readonly object _gate = new();
    private readonly List<Pair> _recorded = new();
    private List<Pair> _overlapping = new();
    private List<Pair> _next = new();

    public TriggerTracker(PhysicsWorld world) => _world = world;

    // Runs for every touching pair, on the library's workers: the shapes' keys answer most of them.
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is TriggerClusterShape || shapeB is TriggerClusterShape)
        {
            RecordMembers(shapeA, shapeB);
            return false;
        }

        var keyA = PairKey.Read(shapeA);
        var keyB = PairKey.Read(shapeB);
        if (((keyA | keyB) & PairKey.Foreign) != 0)
        {
            return true;
        }

        var collide = _world.KeyLayersCurrent
            ? _world.LayersCollide(PairKey.Layer(keyA), PairKey.Layer(keyB))
            : _world.LayersCollide(ColliderOf(shapeA).GameObject.Layer, ColliderOf(shapeB).GameObject.Layer);
        if (!collide)
        {
            return false;
        }

        if (((keyA | keyB) & PairKey.Trigger) == 0)
        {
            return true;
        }

        var (first, second) = (ColliderOf(shapeA), ColliderOf(shapeB));
        Record(new Pair(first, second));
        return false;
    }

    private void Record(Pair pair)
    {
        lock (_gate)
        {
            _recorded.Add(pair);
        }
    }

    // Something touches a cluster's box: its members are tested one by one, each the way the library
    // would have tested it as a shape of the body.
    private void RecordMembers(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (shapeB is not TriggerClusterShape clusterB)
        {
            RecordMembers((TriggerClusterShape)shapeA, bodyA, shapeB, bodyB);
        }
        else if (shapeA is not TriggerClusterShape clusterA)
        {
            RecordMembers(clusterB, bodyB, shapeA, bodyA);
        }
        else
        {
            for (var i = 0; i < clusterA.Count; i++)
            {
                RecordMembers(clusterB, bodyB, clusterA[i].Shape, bodyA);
            }
        }
    }

    private void RecordMembers(TriggerClusterShape cluster, RigidBody clusterBody, RigidBodyShape other, RigidBody otherBody)
    {
        // A shape of a body made without colliders has no side in a trigger report.
        if (other is not IColliderShape)
        {
            return;
        }

        ref var clusterData = ref clusterBody.Data;
        ref var otherData = ref otherBody.Data;
        other.CalculateBoundingBox(otherData.Orientation, otherData.Position, out var otherBox);
        var otherCollider = ColliderOf(other);
        for (var i = 0; i < cluster.Count; i++)
        {
            var member = cluster[i];
            var center = JVector.Transform(member.Center, clusterData.Orientation) + clusterData.Position;
            if (!SphereTouches(otherBox, center, member.Radius))
            {
                continue;
            }

            var memberCollider = ColliderOf(member.Shape);
            if (!_world.LayersCollide(memberCollider.GameObject.Layer, otherCollider.GameObject.Layer))
            {
                continue;
            }

            // The library tests a pair in the order of its shapes' ids.
            var touching = member.Shape.ShapeId < other.ShapeId
                ? NarrowPhase.MprEpa(member.Shape, other, clusterData.Orientation, otherData.Orientation, clusterData.Position, otherData.Position,
                    out _, out _, out _, out _)
                : NarrowPhase.MprEpa(other, member.Shape, otherData.Orientation, clusterData.Orientation, otherData.Position, clusterData.Position,
                    out _, out _, out _, out _);
            if (touching)
            {
                Record(new Pair(memberCollider, otherCollider));
            }
        }
    }

    private static bool SphereTouches(in JBoundingBox box, in JVector center, float radius)
    {
        var dx = MathF.Max(MathF.Max(box.Min.X - center.X, center.X - box.Max.X), 0f);
        var dy = MathF.Max(MathF.Max(box.Min.Y - center.Y, center.Y - box.Max.Y), 0f);
        var dz = MathF.Max(MathF.Max(box.Min.Z - center.Z, center.Z - box.Max.Z), 0f);
        return dx * dx + dy * dy + dz * dz <= radius * radius;
    }

    public void Dispatch()
    {
        Diff();

        // Exits first, then enters and stays, each in collider order.
        _events.AddRange(_stays);
        _stays.Clear();
        foreach (var item in _events)
        {
            var (first, second) = (item.Pair.First, item.Pair.Second);
            if (!IsAttached(first) || !IsAttached(second))
            {
                Forget(item.Pair);
                continue;
            }

            PhysicsHooks.Trigger(first.GameObject, item.Hook, second);
            if (IsAttached(first) && IsAttached(second))
            {
                PhysicsHooks.Trigger(second.GameObject, item.Hook, first);
            }
        }

        _events.Clear();
    }

    // Merges this step's recorded pairs with the last step's overlaps, both in collider order.
    private void Diff()
    {
        _recorded.Sort(OrderComparison);
        var recorded = _recorded;
        var previous = _overlapping;
        var next = _next;
        int i = 0, j = 0;
        while (i < recorded.Count || j < previous.Count)
        {
            var order = i == recorded.Count ? 1 : j == previous.Count ? -1 : ByColliders(recorded[i], previous[j]);
            if (order <= 0)
            {
                var pair = recorded[i];
                // The narrow phase may meet a pair more than once in a step.
                while (i < recorded.Count && ByColliders(recorded[i], pair) == 0)
                {
                    i++;
                }

                if (order == 0)
                {
                    j++;
                }
                else
                {
                    _stays.Add(new Event(pair, PhysicsHooks.Hook.TriggerEnter));
                }

                // Stay comes in every step of the overlap, the first one included, after the enter.
                next.Add(pair);
                _stays.Add(new Event(pair, PhysicsHooks.Hook.TriggerStay));
                continue;
            }

            var left = previous[j++];
            if (!IsAttached(left.First) || !IsAttached(left.Second))
            {
                continue;
            }

            if (IsTested(left))
            {
                _events.Add(new Event(left, PhysicsHooks.Hook.TriggerExit));
            }
            else
            {
                next.Add(left);
                _stays.Add(new Event(left, PhysicsHooks.Hook.TriggerStay));
            }
        }

        (_overlapping, _next) = (next, previous);
        _next.Clear();
        recorded.Clear();
    }

    // A pair whose collider went away ends quietly; if it comes back it enters anew.
    private void Forget(Pair pair)
    {
        var index = _overlapping.BinarySearch(pair, Order);
        if (index >= 0)
        {
            _overlapping.RemoveAt(index);
        }
    }

    private static Collider ColliderOf(RigidBodyShape shape) => ((IColliderShape)shape).Collider;

    private static bool IsAttached(Collider collider) => !collider.IsDestroyed && collider.Body is not null;

    private static bool IsTested(Pair pair) => IsAwakeDynamic(pair.First.Body!.Body) || IsAwakeDynamic(pair.Second.Body!.Body);

    private static bool IsAwakeDynamic(RigidBody body) => body.MotionType == MotionType.Dynamic && body.IsActive;

    private static int ByColliders(Pair a, Pair b)
    {
        var first = a.First.Id.CompareTo(b.First.Id);
        return first != 0 ? first : a.Second.Id.CompareTo(b.Second.Id);
    }

    private readonly struct Pair
    {
        public Pair(Collider a, Collider b)
        {
            (First, Second) = a.Id < b.Id ? (a, b) : (b, a);
        }

        public Collider First { get; }
        public Collider Second { get; }
    }

    private readonly record struct Event(Pair Pair, PhysicsHooks.Hook Hook);
}
