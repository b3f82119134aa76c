/*
 * Steers a rigid body by turning its object: MoveTo sets the facing, and each physics step derives
 * the horizontal velocity from that facing. Two flags replace this drive, one releasing the body
 * and one making it kinematic. Nothing in the class sets either flag back to false, so Fly and
 * Freeze last for the component's life.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Drives a rigid body along a forward direction at set speeds, upright, keeping its fall; it can be
/// let fly (no constraints) or frozen (kinematic without gravity).
/// </summary>
public sealed class CharacterMovement : Component
{
    public Rigidbody? _rigidbody;
    public Collider? _collider;
    public float _movePositionSpeedX;
    public float _movePositionSpeedZ;
    public float _chasePositionSpeed;
    public float _chaseRotationSpeed;
    public float _positionLerpRateDeltaMultiplier;

    private bool _isMove;
    private bool _isFly;
    private bool _isFreezing;
    private Vector3 _forward = Vector3.UnitZ;

    public Vector3 WorldPosition => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public Collider? Collider => _collider;
    public Rigidbody? Rigidbody => _rigidbody;
    public bool IsMove => _isMove;

    public void MoveTo(Vector3 forward)
    {
        _forward = forward;
        _isMove = true;
        var from = _rigidbody?.Position ?? Transform.Position;
        // This turn is what steers, since FixedUpdate reads Transform.Forward. The point looked at
        // lies one forward vector from the body's position.
        Transform.LookAt(from + forward);
    }

    /// <summary>Clears the moving flag; the per-step velocity does not read it.</summary>
    public void Stop() => _isMove = false;

    public void Fly() => _isFly = true;

    public void Freeze() => _isFreezing = true;

    public void SetPosition(Vector3 p)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.Position = p;
        }
    }

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _collider ??= GetComponent<Collider>();
        _forward = Transform.Forward;
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody is not { } body)
        {
            return;
        }

        // Tested before flying, so a character that is both flying and frozen stays frozen.
        if (_isFreezing)
        {
            body.Constraints = RigidbodyConstraints.None;
            body.IsKinematic = true;
            body.UseGravity = false;
            return;
        }

        if (_isFly)
        {
            body.Constraints = RigidbodyConstraints.None;
            return;
        }

        // Rotation about Y is left free so the character can still turn while it cannot tip over.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var forward = Transform.Forward;
        // The body's own Y velocity is passed through so that falling goes on. The speeds scale
        // the world axes separately: forward (0.6, 0, 0.8) with both speeds 5 gives X 3 and Z 4.
        body.Velocity = new Vector3(forward.X * _movePositionSpeedX, body.Velocity.Y, forward.Z * _movePositionSpeedZ);
    }
}
