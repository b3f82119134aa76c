using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>A projectile whose trigger damages the chunks it passes and pushes them away from the contact point.</summary>
public sealed class Bullet : Component
{
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private string _partsTagName = GameObject.UntaggedTag;
    private float _damageValue;
    private float _explosionForce = 200f;
    private float _explosionRadius = 10f;

    /// <summary>Launches a bullet: a small trigger sphere on a weightless rigid body flying at <paramref name="velocity"/>.</summary>
    public static Bullet Fire(Vector3 origin, Vector3 velocity, string partsTagName, float damageValue, float radius = 0.09f)
    {
        var obj = new GameObject("Bullet");
        obj.Transform.Position = origin;
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = true;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.2f;
        var relay = obj.AddComponent<CollisionEventHandlersBroadcast>();
        Bullet bullet;
        using (obj.Scene.BeginConstruction())
        {
            bullet = obj.AddComponent<Bullet>();
            bullet.Prepare(relay, partsTagName, damageValue);
        }

        body.Velocity = velocity;
        return bullet;
    }

    /// <summary>Template data: the relay of the bullet's trigger and what a hit does.</summary>
    public void Prepare(CollisionEventHandlersBroadcast relay, string partsTagName, float damageValue, float explosionForce = 200f, float explosionRadius = 10f)
    {
        _collisionEventHandlersBroadcast = relay;
        _partsTagName = partsTagName;
        _damageValue = damageValue;
        _explosionForce = explosionForce;
        _explosionRadius = explosionRadius;
    }

    protected override void Awake()
    {
        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
        }
    }

    protected override void OnDestroy()
    {
        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
        }
    }

    private void OnTriggerEnterHandler(Collider other, Collider? self)
    {
        if (!DestructibleVoxelParts.TryGetComponentWithTag(other.GameObject, _partsTagName, out var parts) || parts is null)
        {
            return;
        }

        var point = other.ClosestPoint(Transform.Position);
        parts.ApplyDamage(new DamageData { Damage = _damageValue, HitPosition = point });

        // A chunk the hit destroyed is dynamic by now, so the push throws it.
        parts.Rigidbody?.AddExplosionForce(_explosionForce, point, _explosionRadius);
    }
}
