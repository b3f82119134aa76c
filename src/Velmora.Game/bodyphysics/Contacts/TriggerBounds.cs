/*
 * Tags its object as a trigger volume and passes a broadcaster's trigger-enter event to a virtual
 * handler that is empty here and meant for subclasses. Awake subscribes and OnDestroy
 * unsubscribes, so a subclass that overrides either must call the base method. Other code goes
 * from a hit object to its volume through the static lookup, then reads the kind to choose what to
 * do.
 */
using Velmora.Engine;

namespace Utilities;

/// <summary>A trigger volume of a kind (goal, restart, damage ...) that derived volumes act on.</summary>
public class TriggerBounds : Component
{
    public const string TAG_NAME = "TriggerBounds";

    public TriggerType _boundsTriggerType;
    public CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;

    public enum TriggerType
    {
        Goal = 0,
        Restart = 1,
        Damage = 2,
        Dead = 3,
        Fall = 4,
        Buoyancy = 5,
    }

    public TriggerType BoundsTriggerType => _boundsTriggerType;

    /// <summary>The object's <see cref="TriggerBounds"/>, looked for only when the object carries the tag.</summary>
    public static bool TryGetComponentByTag(GameObject obj, out TriggerBounds? triggerBounds)
    {
        triggerBounds = null;
        if (obj.Tag != TAG_NAME)
        {
            return false;
        }

        triggerBounds = obj.GetComponent<TriggerBounds>();
        return triggerBounds is not null;
    }

    protected override void Awake()
    {
        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
        }

        // Set with or without a broadcaster, because TryGetComponentByTag turns away an object
        // without this tag before it looks for the component.
        GameObject.Tag = TAG_NAME;
    }

    protected override void OnDestroy()
    {
        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
        }
    }

    protected virtual void OnTriggerEnterHandler(Collider other, Collider? self)
    {
    }
}
