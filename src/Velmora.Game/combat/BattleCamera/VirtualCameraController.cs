/*
 * Keeps two pairs of target and proxy, each with its own chaser. Awake hands the proxies to the
 * virtual camera and puts them on their targets; after that every FixedUpdate feeds the target's
 * position to the chaser and writes the chaser's value to the proxy. SetFollowTarget,
 * SetLookAtTarget and Stop only swap targets, so a proxy eases over to the new one from where it
 * is.
 */
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Eases a follow proxy and a look-at proxy towards their targets every physics step, so that the
/// virtual camera that follows the proxies moves smoothly.
/// </summary>
public sealed class VirtualCameraController : Component
{
    internal VirtualCamera? _virtualCamera;
    internal Transform? _followTarget;
    internal Transform? _lookAtTarget;
    internal Transform? _realFollowTarget;
    internal Transform? _realLookAtTarget;
    internal float _followChaserDeltaMultiplier = 0.1f;
    internal float _lookAtChaserDeltaMultiplier = 0.1f;
    private readonly TargetValueChaserV3 _followChaser = new(System.Numerics.Vector3.Zero, 0.005f, System.Numerics.Vector3.Zero);
    private readonly TargetValueChaserV3 _lookAtChaser = new(System.Numerics.Vector3.Zero, 0.005f, System.Numerics.Vector3.Zero);
    private System.Numerics.Vector3 _lockedPosition;
    private bool _isLockedPosition;

    public bool IsLockedPosition => _isLockedPosition;

    public void SetFollowTarget(Transform target) => _followTarget = target;

    public void SetLookAtTarget(Transform target) => _lookAtTarget = target;

    /// <summary>Both proxies head for <paramref name="target"/> and stay there.</summary>
    public void Stop(Transform target)
    {
        _followTarget = target;
        _lookAtTarget = target;
        _lockedPosition = target.Position;
        _isLockedPosition = true;
    }

    protected override void Awake()
    {
        if (_virtualCamera is not null)
        {
            _virtualCamera.Follow = _realFollowTarget;
            _virtualCamera.LookAt = _realLookAtTarget;
        }

        Place(_followTarget, _realFollowTarget, _followChaser);
        Place(_lookAtTarget, _realLookAtTarget, _lookAtChaser);
    }

    protected override void FixedUpdate()
    {
        Chase(_followTarget, _realFollowTarget, _followChaser, _followChaserDeltaMultiplier);
        Chase(_lookAtTarget, _realLookAtTarget, _lookAtChaser, _lookAtChaserDeltaMultiplier);
    }

    private static void Place(Transform? target, Transform? proxy, TargetValueChaserV3 chaser)
    {
        // A pair lacking either end is skipped, so its proxy stays where it is until both are set.
        if (target is null || proxy is null)
        {
            return;
        }

        proxy.Position = target.Position;
        // Chase overwrites the proxy with the chaser's value, so a chaser left at the zero it was
        // built with would pull the proxy off its target.
        chaser.Sync(target.Position);
        chaser.Update();
    }

    private static void Chase(Transform? target, Transform? proxy, TargetValueChaserV3 chaser, float multiplier)
    {
        if (target is null || proxy is null)
        {
            return;
        }

        // Passed in again on every step, so a multiplier changed while running counts from the
        // next step.
        chaser.SetDeltaMultiplier(multiplier);
        chaser.SetTargetValue(target.Position);
        chaser.Update();
        proxy.Position = chaser.GetCurrentValue();
    }
}
