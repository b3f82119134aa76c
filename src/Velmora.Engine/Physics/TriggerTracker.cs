using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// Triggers: the narrow phase records every overlapping pair that involves a trigger and discards its
/// contact; after the step the set is compared with the last one into enter, stay and exit. A pair the
/// library did not test because nothing in it is awake and dynamic keeps staying. Ignored layers are
/// dropped here too, so a layer change takes effect at once.
/// </summary>
internal sealed class TriggerTracker : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly List<Event> _events = new();
    private HashSet<Pair> _current = new();
    private HashSet<Pair> _previous = new();
    private readonly List<Pair> _ordered = new();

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

        var pair = new Pair(first, second);
        lock (_current)
        {
            _current.Add(pair);
        }

        return false;
    }

    public void Dispatch()
    {
        // Sets iterate in hash order, and hashes change from process to process: events go out in
        // the colliders' creation order instead, so equal runs dispatch alike.
        foreach (var pair in Ordered(_previous))
        {
            if (_current.Contains(pair))
            {
                continue;
            }

            if (!IsAttached(pair.First) || !IsAttached(pair.Second))
            {
                continue;
            }

            if (!IsTested(pair))
            {
                _current.Add(pair);
            }
            else
            {
                _events.Add(new Event(pair, PhysicsHooks.Hook.TriggerExit));
            }
        }

        // Stay comes in every step of the overlap, the first one included, after the enter.
        foreach (var pair in Ordered(_current))
        {
            if (!_previous.Contains(pair))
            {
                _events.Add(new Event(pair, PhysicsHooks.Hook.TriggerEnter));
            }

            _events.Add(new Event(pair, PhysicsHooks.Hook.TriggerStay));
        }

        (_previous, _current) = (_current, _previous);
        _current.Clear();

        foreach (var item in _events)
        {
            var (first, second) = (item.Pair.First, item.Pair.Second);
            if (!IsAttached(first) || !IsAttached(second))
            {
                _previous.Remove(item.Pair);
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

    private List<Pair> Ordered(HashSet<Pair> pairs)
    {
        _ordered.Clear();
        _ordered.AddRange(pairs);
        _ordered.Sort(static (x, y) => x.First.Id != y.First.Id ? x.First.Id.CompareTo(y.First.Id) : x.Second.Id.CompareTo(y.Second.Id));
        return _ordered;
    }

    private static bool IsAttached(Collider collider) => !collider.IsDestroyed && collider.Body is not null;

    private static bool IsTested(Pair pair) => IsAwakeDynamic(pair.First.Body!.Body) || IsAwakeDynamic(pair.Second.Body!.Body);

    private static bool IsAwakeDynamic(RigidBody body) => body.MotionType == MotionType.Dynamic && body.IsActive;

    private readonly struct Pair : IEquatable<Pair>
    {
        public Pair(Collider a, Collider b)
        {
            (First, Second) = a.Id < b.Id ? (a, b) : (b, a);
        }

        public Collider First { get; }
        public Collider Second { get; }

        public bool Equals(Pair other) => ReferenceEquals(First, other.First) && ReferenceEquals(Second, other.Second);
        public override bool Equals(object? obj) => obj is Pair other && Equals(other);
        public override int GetHashCode() => HashCode.Combine(First.Id, Second.Id);
    }

    private readonly record struct Event(Pair Pair, PhysicsHooks.Hook Hook);
}
