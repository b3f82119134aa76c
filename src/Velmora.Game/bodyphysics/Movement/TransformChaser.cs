/*
 * Follows a target through a value chaser that tracks the target's bare position; the offset and
 * the axis locks are applied only when the result is written to the transform. StartChase supplies
 * the target and restarts the easing from where the object stands. Each physics step then feeds in
 * the target's position, and the object stays put while the chase is disabled or the target is
 * missing or destroyed.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Eases its object after a target by a fixed fraction per physics step, with an offset and per-axis locks.</summary>
public sealed class TransformChaser : Component
{
    public Transform? _currentTargetTransform;
    public float _chasePositionMultiplier;
    public bool _lockPositionX;
    public bool _lockPositionY;
    public bool _lockPositionZ;
    public float _positionEps = 0.001f;
    public Vector3 _positionOffset;
    public bool IsEnabledChase = true;

    private TargetValueChaserV3 _positionChaser = new(Vector3.Zero, 0.005f, Vector3.Zero);

    public bool IsSufficientNearest =>
        IsLive(_currentTargetTransform) && Transform.Position.Length() - _currentTargetTransform!.Position.Length() < _positionEps;

    public void StartChase(Transform target, Vector3 offset)
    {
        _positionChaser.SetCurrentValue(Transform.Position);
        _currentTargetTransform = target;
        _positionOffset = offset;
        IsEnabledChase = true;
    }

    public void StopChase()
    {
        IsEnabledChase = false;
        _currentTargetTransform = null;
    }

    /// <summary>
    /// Keeps the target, so setting IsEnabledChase to true resumes the chase; StopChase forgets it.
    /// </summary>
    public void PauseChase() => IsEnabledChase = false;

    /// <summary>Puts the chaser on the target at once.</summary>
    public void Sync()
    {
        if (!IsLive(_currentTargetTransform))
        {
            return;
        }

        _positionChaser.Sync(_currentTargetTransform!.Position);
        _positionChaser.Update();
        // Works during a pause as well, and applies the offset but not the axis locks.
        Transform.Position = _positionOffset + _positionChaser.GetCurrentValue();
    }

    protected override void Awake()
    {
        // Handed over only here, so a later change of the field does not reach the chaser.
        _positionChaser.SetDeltaMultiplier(_chasePositionMultiplier);
        _positionChaser.SetCurrentValue(Transform.Position);
    }

    protected override void FixedUpdate()
    {
        if (!IsEnabledChase || !IsLive(_currentTargetTransform))
        {
            return;
        }

        _positionChaser.SetTargetValue(_currentTargetTransform!.Position);
        _positionChaser.Update();
        var value = _positionChaser.GetCurrentValue();
        // A locked axis takes the offset alone as its world coordinate: with Y locked and an
        // offset of (0, 5, 0), the height stays at 5 wherever the target goes.
        Transform.Position = _positionOffset + new Vector3(
            _lockPositionX ? 0f : value.X,
            _lockPositionY ? 0f : value.Y,
            _lockPositionZ ? 0f : value.Z);
    }

    private static bool IsLive(Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;
}
