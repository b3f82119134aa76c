/*
 * Move records a target position and heading, and each physics step eases the body towards both.
 * The position fraction comes from a chaser that is steered to the chase speed while moving and to
 * 0 after Stop, so the pull changes gradually. No step does anything until SetNeedsUpdate(true)
 * has been called. Awake stores the starting pose that ResetInitialTransform returns to.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Moves a rigid body towards a target a step ahead of it, easing in its speed, and turns it towards
/// the direction of travel about the vertical axis.
/// </summary>
public sealed class CharactorMovement : Component
{
    public Rigidbody? _rigidbody;
    public float _movePositionSpeedX;
    public float _movePositionSpeedZ;
    public float _chasePositionSpeed;
    public float _chaseRotationSpeed;
    public float _positionLerpRateDeltaMultiplier;

    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private Vector3 _initialPosition;
    private Quaternion _initialRotation = Quaternion.Identity;
    private Vector3 _velocity;
    private TargetValueChaserV1? _positionLerpRateChaser;
    private bool _isMove;
    private Vector3 _beforePosition;
    private bool _needsUpdate;

    public Vector3 Velocity => _velocity;
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public void Move(Vector3 forward)
    {
        _isMove = true;
        // The target keeps the body's height and stays where it is until the next Move, so steady
        // travel needs repeated calls.
        _targetPosition = Body.Position + new Vector3(forward.X * _movePositionSpeedX, 0f, forward.Z * _movePositionSpeedZ);
        // Atan2 measures from the X axis towards Z, while yaw 0 faces Z, hence 90 minus the angle.
        // Forward (0, 0, 1) gives 90 and so yaw 0; forward (1, 0, 0) gives 0 and so yaw 90.
        var degrees = MathX.Wrap360(MathF.Atan2(forward.Z, forward.X) * MathX.Rad2Deg);
        _targetRotation = MathX.Euler(0f, 90f - degrees, 0f);
    }

    public void Stop() => _isMove = false;

    public void SetNeedsUpdate(bool flag) => _needsUpdate = flag;

    public void SetPosition(Vector3 p)
    {
        Transform.Position = p;
        Body.Position = p;
        // The target moves along, or the next steps would draw the body back to the old one.
        _targetPosition = p;
    }

    public void SetRotation(Quaternion q)
    {
        Transform.Rotation = q;
        Body.Rotation = q;
        _targetRotation = q;
    }

    public void ResetInitialTransform()
    {
        SetPosition(_initialPosition);
        SetRotation(_initialRotation);
    }

    /// <summary>
    /// Looked up on first use and then kept; without a rigid body it throws.
    /// </summary>
    private Rigidbody Body => _rigidbody ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{Name} needs a rigid body to move.");

    protected override void Awake()
    {
        _targetPosition = _initialPosition = _beforePosition = Transform.Position;
        _targetRotation = _initialRotation = Transform.Rotation;
        _positionLerpRateChaser = new TargetValueChaserV1(0f, 0.005f, 0f);
    }

    protected override void FixedUpdate()
    {
        if (!_needsUpdate)
        {
            return;
        }

        var chaser = _positionLerpRateChaser!;
        chaser.SetDeltaMultiplier(_positionLerpRateDeltaMultiplier);
        chaser.SetTargetValue(_isMove ? _chasePositionSpeed : 0f);
        chaser.Update();
        var position = Transform.Position;
        // Displacement over one physics step, not per second, taken before this step's new
        // position is written.
        _velocity = position - _beforePosition;
        Body.Position = Vector3.Lerp(position, _targetPosition, Math.Clamp(chaser.GetCurrentValue(), 0f, 1f));
        // Only the yaw of the current rotation enters the blend, so pitch and roll are dropped
        // each step.
        var yaw = MathX.Euler(0f, Transform.EulerAngles.Y, 0f);
        Body.Rotation = Quaternion.Slerp(yaw, _targetRotation, _chaseRotationSpeed);
        _beforePosition = position;
    }
}
