using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// What a collider's object hears when a collision with another collider begins or ends: the other
/// collider, its rigid body and object, the contact points (empty on exit) and the relative velocity.
/// Where the world reuses collision records (<see cref="PhysicsWorld.ReuseCollisionRecords"/>) it is
/// valid during the call only.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts;

    internal Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's rigid body; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>This body's velocity minus the other body's when the contact began (or ended).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Length;
    public ContactPoint GetContact(int index) => _contacts[index];

    internal void Refill(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
    }
}
