/*
 * FixedUpdate refreshes the battle group, advances the orbit and moves the anchor; LateUpdate then
 * hands the current orbit value to both cameras and sets the battle camera's zoomed offset.
 * _cameraOrbitChaser carries the orbit between the two and also marks the controller as
 * initialised: while it is null both return at once. Initialize must therefore run before anything
 * moves, with the battle camera's starting offset already set. SwitchResultCamera only swaps
 * priorities and fills an empty result group, so the orbit goes on afterwards.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The battle camera: frames every living fighter's camera bones, circles the fight slowly (faster
/// while two fighters line up as seen from the camera), follows the fighters' mean position, moves in
/// as the fight comes near, shakes on hits and hands over to the result camera when the level is decided.
/// </summary>
public sealed class CameraController : Component
{
    private const float MinLength = 0.00001f;

    internal VirtualCamera _virtualCameraBattle = null!;
    internal VirtualCamera _virtualCameraResult = null!;
    internal CameraTargetGroup _targetGroupBattle = null!;
    internal CameraTargetGroup _targetGroupResult = null!;
    internal CameraImpulseSource? _impulseSource;
    internal Transform _orbitMoveFollowAnchor = null!;
    internal float _lookAtRadius = 1f;
    internal int _minLookAtTargetNum = 1;
    internal float _initialCameraOrbitValue;
    internal float _cameraOrbitChaserDeltaMultiplier = 0.1f;
    internal float _cameraOrbitMoveDeltaAngle = 0.01f;
    /// <summary>
    /// The orbit step used while two fighters line up. At its default it equals the ordinary step,
    /// so a visible speed-up needs a higher value.
    /// </summary>
    internal float _cameraOrbitMoveMaxDeltaAngle = 0.01f;
    /// <summary>
    /// A cosine: 0.8 means lines of sight less than about 37 degrees apart.
    /// </summary>
    internal float _needsSpeedupOrbitMoveOverlapCos = 0.8f;
    internal float _cameraOrbitParticipantsCenterOffsetHeightRate = 1f;
    /// <summary>
    /// Share of the starting offset left at full zoom: 0.5 halves it.
    /// </summary>
    internal float _zoomInOrbitalFollowOffsetLimitRate = 0.5f;
    internal float _nearestParticipantDistanceThatNeedsBeginDollyIn = 20f;
    internal float _nearestParticipantDistanceThatNeedsEndDollyIn = 10f;
    private List<ParticipantController> _participantControllers = new();
    private Vector3 _cameraOrbitalInitialFollowOffset;
    private OrbitalFollow? _orbitalFollowBattle;
    private OrbitalFollow? _orbitalFollowResult;
    private TargetValueChaserV1? _cameraOrbitChaser;
    private bool _isLinedUp;

    public VirtualCamera BattleCamera => _virtualCameraBattle;
    public VirtualCamera ResultCamera => _virtualCameraResult;
    public CameraTargetGroup BattleTargetGroup => _targetGroupBattle;
    public CameraTargetGroup ResultTargetGroup => _targetGroupResult;
    public float OrbitValue => _cameraOrbitChaser?.GetCurrentValue() ?? _initialCameraOrbitValue;
    public float OrbitTarget => _cameraOrbitChaser?.GetTargetValue() ?? _initialCameraOrbitValue;

    /// <summary>Whether the latest physics step found two fighters lined up from the camera.</summary>
    public bool IsLinedUp => _isLinedUp;

    public bool IsInitialized => _cameraOrbitChaser is not null;

    /// <summary>
    /// The list is kept, not copied, so fighters the caller adds or removes later are seen here
    /// too.
    /// </summary>
    public void Initialize(List<ParticipantController> participantControllers)
    {
        _cameraOrbitChaser = new TargetValueChaserV1(0f, 0.005f, 0f);
        _cameraOrbitChaser.Sync(_initialCameraOrbitValue);
        _orbitalFollowBattle = _virtualCameraBattle.GetComponentInChildren<OrbitalFollow>();
        _orbitalFollowResult = _virtualCameraResult.GetComponentInChildren<OrbitalFollow>();
        _participantControllers = participantControllers;
        if (_orbitalFollowBattle is not null)
        {
            _cameraOrbitalInitialFollowOffset = _orbitalFollowBattle.FollowOffset;
        }

        _virtualCameraBattle.Priority = 100;
        _virtualCameraResult.Priority = 1;
    }

    public void ApplyShake()
    {
        Log.Message("[CameraController.ApplyShake]");
        _impulseSource?.GenerateImpulse();
    }

    public void SwitchResultCamera()
    {
        _virtualCameraBattle.Priority = 1;
        _virtualCameraResult.Priority = 100;
        // Filled with the fighters alive at the switch; a group that already has targets is left
        // as it is.
        if (_targetGroupResult.Targets.Length == 0)
        {
            _targetGroupResult.Targets = LookTargets();
        }
    }

    /// <summary>Drops one object from the battle group, keeping at least <c>_minLookAtTargetNum</c> entries.</summary>
    public void RemoveTarget(Transform removeTarget)
    {
        var targets = _targetGroupBattle.Targets;
        if (targets.Length <= _minLookAtTargetNum)
        {
            return;
        }

        var index = Array.FindIndex(targets, t => ReferenceEquals(t.Object, removeTarget));
        if (index >= 0)
        {
            _targetGroupBattle.Targets = targets.Where((_, i) => i != index).ToArray();
        }
    }

    protected override void FixedUpdate()
    {
        if (_cameraOrbitChaser is null)
        {
            return;
        }

        // Rebuilt at each step, so dead fighters drop out of the frame and any other change to the
        // group lasts only until here.
        _targetGroupBattle.Targets = LookTargets();
        _isLinedUp = AnyPairLinedUp();
        // Moves the target, not the current value; at 0.01 a step, 100 steps add 1. The line-up
        // test has to run first because it chooses the step.
        _cameraOrbitChaser.SetTargetValue(_cameraOrbitChaser.GetTargetValue() + (_isLinedUp ? _cameraOrbitMoveMaxDeltaAngle : _cameraOrbitMoveDeltaAngle));
        _cameraOrbitChaser.SetDeltaMultiplier(_cameraOrbitChaserDeltaMultiplier);
        _cameraOrbitChaser.Update();

        // Without fighters the anchor stays where it is and nothing is divided by zero. Dead
        // fighters in the list still count towards the mean, unlike in LookTargets.
        if (_participantControllers.Count > 0)
        {
            var sum = Vector3.Zero;
            foreach (var controller in _participantControllers)
            {
                sum += controller.ControlCharacter.SpinePosition;
            }

            var mean = sum / _participantControllers.Count;
            _orbitMoveFollowAnchor.Position = new Vector3(mean.X, mean.Y * _cameraOrbitParticipantsCenterOffsetHeightRate, mean.Z);
        }
    }

    protected override void LateUpdate()
    {
        if (_orbitalFollowBattle is null || _orbitalFollowResult is null || _cameraOrbitChaser is null)
        {
            return;
        }

        var orbit = _cameraOrbitChaser.GetCurrentValue();
        // Both cameras get the same orbit value, so handing over does not jump to another side of
        // the fight.
        foreach (var follow in new[] { _orbitalFollowBattle, _orbitalFollowResult })
        {
            follow.HorizontalAxis.Value = orbit;
            follow.HorizontalAxis.InputValue = 0f;
        }

        // Worked out from the starting offset each time, so the zoom does not add up from frame to
        // frame. With a limit rate of 0.5 and a zoom rate of 0.5 the offset is 0.75 of the start.
        _orbitalFollowBattle.FollowOffset = _cameraOrbitalInitialFollowOffset + (_cameraOrbitalInitialFollowOffset * _zoomInOrbitalFollowOffsetLimitRate - _cameraOrbitalInitialFollowOffset) * ZoomRate();
    }

    /// <summary>0 (no zoom) to 1 (full zoom) from the camera's distance to the fighter nearest the world origin.</summary>
    public float ZoomRate()
    {
        if (_participantControllers.Count == 0 || Camera.Main is not { } camera)
        {
            return 0f;
        }

        var nearest = _participantControllers[0].ControlCharacter.SpinePosition;
        foreach (var controller in _participantControllers)
        {
            var p = controller.ControlCharacter.SpinePosition;
            if (p.Length() < nearest.Length())
            {
                nearest = p;
            }
        }

        var begin = _nearestParticipantDistanceThatNeedsBeginDollyIn;
        var end = _nearestParticipantDistanceThatNeedsEndDollyIn;
        // Equal distances leave no range to scale over and would divide by zero.
        if (begin == end)
        {
            return 0f;
        }

        var d = Vector3.Distance(camera.Transform.Position, nearest);
        // With begin 20 and end 10, a distance of 15 gives -5 / -10 = 0.5; 25 gives -0.5, clamped
        // to 0, and 5 gives 1.5, clamped to 1.
        return Math.Clamp((d - begin) / (end - begin), 0f, 1f);
    }

    private CameraTarget[] LookTargets()
    {
        var targets = new List<CameraTarget>();
        foreach (var controller in _participantControllers)
        {
            if (controller.IsDead)
            {
                continue;
            }

            foreach (var look in controller.ControlCharacter.LookTransforms)
            {
                targets.Add(new CameraTarget(look, 1f, _lookAtRadius));
            }
        }

        return targets.ToArray();
    }

    private bool AnyPairLinedUp()
    {
        if (Camera.Main is not { } camera)
        {
            return false;
        }

        var eye = camera.Transform.Position;
        for (var i = 0; i < _participantControllers.Count; i++)
        {
            var a = Unit(_participantControllers[i].ControlCharacter.SpinePosition - eye);
            for (var j = 0; j < _participantControllers.Count; j++)
            {
                // The absolute value also counts fighters on opposite sides of the camera, whose
                // dot product is near -1.
                if (i != j && MathF.Abs(Vector3.Dot(a, Unit(_participantControllers[j].ControlCharacter.SpinePosition - eye))) > _needsSpeedupOrbitMoveOverlapCos)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        // A fighter at the camera itself has no direction; the zero vector makes its dot products
        // 0, which does not pass a positive threshold.
        return length > MinLength ? v / length : Vector3.Zero;
    }
}
