/*
 * Drives a runner through one bounds rigidbody, with two chasers easing its sideways (X) and
 * forward (Z) velocity. Prepare has to come first: it subscribes to the bounds relay, initialises
 * the ragdoll and seeds the chasers. Move then writes the velocity on each call, while
 * EnabledRagdoll trades the bounds collider for the ragdoll. Contacts from the relay go out
 * through the two public handlers until OnDestroy unsubscribes.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Core;

/// <summary>
/// The runner body: a bounds body moved forward at a steady eased speed and sideways by the finger,
/// with a ragdoll that is off while it runs. The battle never creates one.
/// </summary>
public sealed class Character : Component
{
    private RagdollController _ragdollController = null!;
    private CollisionEventHandlersBroadcast _boundsCollisionEventHandlersBroadcast = null!;
    private Rigidbody _boundsRigidbody = null!;
    private float _hitPoint;
    private float _moveForwardChaserDeltaMultiplier = 0.1f;
    private float _moveForwardSpeed = 0.1f;
    private float _moveSideChaserDeltaMultiplier = 0.1f;
    private float _moveSideSpeed = 0.1f;
    private float _enabledInputThreshould = 0.05f;
    private readonly TargetValueChaserV1 _moveForwardChaser = new(0f, 0.005f, 0f);
    private readonly TargetValueChaserV1 _moveSideChaser = new(0f, 0.005f, 0f);

    public Action<Collider, Collider?>? OnTriggerEnterBoundsHandler;
    public Action<Collision, Collider?>? OnCollisionEnterBoundsHandler;

    public Rigidbody? RootRigidbody => _ragdollController.RootRigidbody;
    public float HitPoint => _hitPoint;

    public void Prepare()
    {
        _boundsCollisionEventHandlersBroadcast.Initialize();
        _boundsCollisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterBounds;
        _boundsCollisionEventHandlersBroadcast.OnCollisionEnterHandler += OnCollisionEnterBounds;
        _ragdollController.Initialize();
        EnabledRagdoll(false, false);
        // Forward is seeded with the running speed and sideways with zero, so the first Move has
        // no run-up to ease through.
        _moveForwardChaser.Sync(_moveForwardSpeed);
        _moveSideChaser.Sync(0f);
    }

    public void EnabledRagdoll(bool enabledRagdoll, bool forceRootColliderIsTrigger)
    {
        if (_boundsCollisionEventHandlersBroadcast.TargetCollider is { } bounds)
        {
            bounds.IsTrigger = forceRootColliderIsTrigger;
            // The bounds collider is on exactly when the ragdoll is off, so the two don't collide
            // at once.
            bounds.Enabled = !enabledRagdoll;
        }

        _ragdollController.EnabledRagdoll(enabledRagdoll);
    }

    /// <summary>Eases forward to the running speed and sideways by this update's horizontal drag, limited to ±<paramref name="moveSideLimit"/>.</summary>
    public void Move(InputController inputController, float moveSideLimit)
    {
        _moveForwardChaser.SetTargetValue(_moveForwardSpeed);
        _moveForwardChaser.SetDeltaMultiplier(_moveForwardChaserDeltaMultiplier);
        var side = 0f;
        var dragX = inputController.DeltaInputPositionNormalizedScreen.X;
        // A drag under the threshold leaves the target at zero, so the body eases back to a
        // straight run. With the defaults, 0.04 is ignored and 0.5 gives 0.05 before the limit.
        // The limit must not be negative, or Math.Clamp throws.
        if (inputController.IsDown && MathF.Abs(dragX) >= _enabledInputThreshould)
        {
            side = Math.Clamp(dragX * _moveSideSpeed, -moveSideLimit, moveSideLimit);
        }

        _moveSideChaser.SetTargetValue(side);
        _moveSideChaser.SetDeltaMultiplier(_moveSideChaserDeltaMultiplier);
        _moveForwardChaser.Update();
        _moveSideChaser.Update();
        // Y is written as zero, so each call discards any vertical speed gravity has built up.
        _boundsRigidbody.Velocity = new Vector3(_moveSideChaser.GetCurrentValue(), 0f, _moveForwardChaser.GetCurrentValue());
    }

    /// <summary>
    /// The chasers keep their values, so a later Move carries on from the eased speeds and not from
    /// rest.
    /// </summary>
    public void StopMove() => _boundsRigidbody.Velocity = Vector3.Zero;

    public void SetBoundsGravity(bool flag) => _boundsRigidbody.UseGravity = flag;

    /// <summary>
    /// Stops at zero: 5 points less 8 damage leaves 0.
    /// </summary>
    public void AnyDamage(DamageData damageData) => _hitPoint = MathF.Max(0f, _hitPoint - damageData.Damage);

    public void TrimHitPoint() => _hitPoint = MathF.Max(0f, _hitPoint);

    protected override void OnDestroy()
    {
        // The relay may still be unset if the object is destroyed early; removing a handler that
        // was never added does nothing.
        if (_boundsCollisionEventHandlersBroadcast is not null)
        {
            _boundsCollisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterBounds;
            _boundsCollisionEventHandlersBroadcast.OnCollisionEnterHandler -= OnCollisionEnterBounds;
        }
    }

    private void OnTriggerEnterBounds(Collider other, Collider? self) => OnTriggerEnterBoundsHandler?.Invoke(other, self);

    private void OnCollisionEnterBounds(Collision collision, Collider? self) => OnCollisionEnterBoundsHandler?.Invoke(collision, self);
}
