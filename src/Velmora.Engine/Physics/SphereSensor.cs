using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A sphere about its object's position that looks for colliders on <see cref="LayerMask"/> after every
/// physics step and tells its own object's components OnTriggerEnter, OnTriggerStay and OnTriggerExit,
/// as a trigger sphere would — but with no body in the simulation: nothing pairs with it, so a range
/// that moves every step through thousands of chunks costs a look at the few colliders of its layers.
/// </summary>
public sealed class SphereSensor : Component
{
    private List<Collider> _inside = new();
    private List<Collider> _next = new();
    private PhysicsWorld? _world;

    public float Radius { get; set; } = 0.5f;

    /// <summary>The layers it sees (bits); triggers are seen too.</summary>
    public int LayerMask { get; set; } = Physics.AllLayers;

    /// <summary>Bodies sharing this non-zero group are not seen, as they would not meet a trigger of the group.</summary>
    public int CollisionGroup { get; set; }

    protected internal override void OnEnable()
    {
        _world ??= PhysicsWorld.For(GameObject.Scene);
        _world.AddSensor(this);
    }

    // Like a trigger that goes away, a disabled sensor ends its overlaps quietly.
    protected internal override void OnDisable()
    {
        _world?.RemoveSensor(this);
        _inside.Clear();
    }

    /// <summary>After the step: find what overlaps now, in collider order, and tell the changes.</summary>
    internal void Sense(PhysicsWorld world)
    {
        var center = Transform.Position;
        var radius = MathF.Max(0f, Radius);
        var next = _next;
        // The colliders of its layers, not the broad phase: a range in a crowd would meet every chunk
        // of every fighter near it only to turn them away by layer.
        for (var layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            if ((LayerMask & (1 << layer)) == 0)
            {
                continue;
            }

            var colliders = world.CollidersOn(layer);
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                if (collider.GameObject != GameObject &&
                    (CollisionGroup == 0 || collider.Body?.CollisionGroup != CollisionGroup) &&
                    Vector3.DistanceSquared(collider.ClosestPoint(center), center) <= radius * radius)
                {
                    next.Add(collider);
                }
            }
        }

        next.Sort(ById);
        var previous = _inside;
        (_inside, _next) = (next, previous);

        // Exits first, then enters and stays, as the trigger tracker tells them.
        foreach (var left in previous)
        {
            if (next.BinarySearch(left, ByIdComparer) < 0 && !left.IsDestroyed && left.Body is not null)
            {
                PhysicsHooks.Trigger(GameObject, PhysicsHooks.Hook.TriggerExit, left);
            }
        }

        var wantsStay = PhysicsHooks.Wants(GameObject, PhysicsHooks.Hook.TriggerStay);
        for (var i = 0; i < next.Count && IsActiveAndEnabled; i++)
        {
            var other = next[i];
            if (previous.BinarySearch(other, ByIdComparer) < 0)
            {
                PhysicsHooks.Trigger(GameObject, PhysicsHooks.Hook.TriggerEnter, other);
            }

            if (wantsStay)
            {
                PhysicsHooks.Trigger(GameObject, PhysicsHooks.Hook.TriggerStay, other);
            }
        }

        previous.Clear();
    }

    private static readonly Comparer<Collider> ByIdComparer = Comparer<Collider>.Create(ById);

    private static int ById(Collider a, Collider b) => a.Id.CompareTo(b.Id);
}
