/*
 * Turns contacts of the weapon's colliders into OnAttacked calls, as long as the weapon may
 * attack. Initialize ties it to a hand joint, builds the particle pool and subscribes to the
 * collision broadcaster; trigger and collision events then both end in Report. A broken joint
 * switches reporting off, and OnDestroy undoes the subscriptions and destroys the pool's root.
 * EmitHitParticle is separate: the weapon doesn't call it on a contact.
 */
using System.Numerics;
using ActiveRagdoll;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// A physical weapon hanging on a hand joint of a fighter's active ragdoll. While it can attack it
/// reports every contact of its blade to its character; it carries the two damage values of a hit,
/// shows a pooled hit particle where a hit lands, and is harmless for good once its hand joint breaks.
/// </summary>
public class WeaponBase : Component
{
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private Transform? _moveAnchor;
    private Rigidbody? _moveAnchorRigidbody;
    private Template? _hitParticlePrefab;
    private int _hitParticlPoolNum = 5;
    private float _defaultDamageValue = 10f;
    private float _attackingDamageValue = 20f;
    private ActiveRagdollJoint? _constraintJoint;
    private bool _allowAttack = true;
    private GameObjectPool<ParticleSystem>? _particleSystemPool;
    /// <summary>
    /// Cleared when the joint breaks and not set again here, whereas _allowAttack is the caller's
    /// choice from Initialize. Both must be true for a contact to be reported.
    /// </summary>
    private bool _canAttack = true;
    private bool _initialized;

    public Action<WeaponBase, Collider, Collider?>? OnAttacked;

    public Transform MoveAnchor => _moveAnchor ?? Transform;
    public Rigidbody? MoveAnchorRigidbody => _moveAnchorRigidbody;
    public float DefaultDamageValue => _defaultDamageValue;
    public float AttackingDamageValue => _attackingDamageValue;
    public bool CanAttack => _canAttack && _allowAttack;
    public ActiveRagdollJoint? ConstraintJoint => _constraintJoint;

    public void SetAttackingDamageValue(float value) => _attackingDamageValue = value;

    /// <summary>
    /// Call once per weapon: each call subscribes the handlers again, while OnDestroy removes a
    /// single subscription from each event.
    /// </summary>
    public void Initialize(bool allowAttack, ActiveRagdollJoint? constraintJoint)
    {
        // A null argument keeps the joint already held in the field; only when both are null does
        // the method throw, before anything is subscribed.
        if (constraintJoint is not null)
        {
            _constraintJoint = constraintJoint;
        }

        if (_constraintJoint is null)
        {
            throw new InvalidOperationException($"[WeaponBase.Initialize] {Name} hangs on no joint.");
        }

        _constraintJoint.OnBroken += OnBrokenJointHandler;
        _allowAttack = allowAttack;
        if (_hitParticlePrefab is not null)
        {
            var physicsRoot = ServiceLocator.Resolve<PhysicsRoot>();
            // Without a PhysicsRoot the pool gets a null parent. Without a prefab no pool is made
            // and EmitHitParticle shows nothing.
            _particleSystemPool = new GameObjectPool<ParticleSystem>(_hitParticlePrefab, _hitParticlPoolNum, physicsRoot?.Transform);
        }

        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
            _collisionEventHandlersBroadcast.OnCollisionEnterHandler += OnCollisionEnterHandler;
        }

        _initialized = true;
    }

    public void EmitHitParticle(Vector3 p)
    {
        Log.Message("[WeaponBase.EmitHitParticle] p: {0} has pool: {1}", p, _particleSystemPool is not null);
        // Covers both a missing pool and a pool that hands out no particle; the hit then goes
        // without an effect.
        if (_particleSystemPool?.PickObject() is not { } particle)
        {
            return;
        }

        particle.Transform.Position = p;
        particle.Restart();
        particle.Play();
    }

    protected override void OnDestroy()
    {
        // Before Initialize has completed there are no subscriptions or pool of its own to undo.
        if (!_initialized)
        {
            return;
        }

        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
            _collisionEventHandlersBroadcast.OnCollisionEnterHandler -= OnCollisionEnterHandler;
        }

        if (_constraintJoint is not null)
        {
            _constraintJoint.OnBroken -= OnBrokenJointHandler;
        }

        // The pool hangs under the physics root, not under the weapon: it goes with its weapon.
        if (_particleSystemPool is not null)
        {
            GameObject.Destroy(_particleSystemPool.RootObj);
        }
    }

    private void OnBrokenJointHandler(ActiveRagdollJoint joint) => _canAttack = false;

    private void OnTriggerEnterHandler(Collider other, Collider? self) => Report(other, self);

    private void OnCollisionEnterHandler(Collision collision, Collider? self) => Report(collision.Collider, self);

    /// <summary>
    /// Contacts are passed on one by one without filtering by collider or by repeat, so a listener
    /// has to decide what counts as a hit.
    /// </summary>
    private void Report(Collider other, Collider? self)
    {
        if (_canAttack && _allowAttack)
        {
            OnAttacked?.Invoke(this, other, self);
        }
    }
}
