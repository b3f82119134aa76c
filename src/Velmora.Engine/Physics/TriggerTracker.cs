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

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return true;
        }

        var first = a.Collider;
        var second = b.Collider;
        if (!_world.LayersCollide(first.GameObject.Layer, second.GameObject.Layer))
        {
            return false;
        }

        if (!first.IsTrigger && !second.IsTrigger)
        {
            return true;
        }

        lock (_gate)
        {
            _recorded.Add(new Pair(first, second));
        }

        return false;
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
