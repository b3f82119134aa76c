using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Moves one limb's IK target along an arc: <see cref="Move"/> puts the chase source on a sphere of
/// radius <c>_armRange</c> from two axes in −1..1, and every physics step the chase target (what the IK
/// solver reaches for) eases towards it.
/// </summary>
public sealed class IKTargetController : Component
{
    private AvatarIKGoal _avatarIKGoal;
    private Transform? _originAnchor;
    private Transform _chaseSource = null!;
    private Transform _chaseTarget = null!;
    private float _armRange = 5f;
    private bool _usePitchRotation = true;
    private float _fromPitchAngle = 180f;
    private float _toPitchAngle;
    private bool _useYawRotation = true;
    private float _fromYawAngle = 90f;
    private float _toYawAngle = -90f;
    private float _chaseMultiplier = 0.2f;
    private TargetValueChaserV3 _positionChaser = null!;

    public AvatarIKGoal AvatarIKGoal => _avatarIKGoal;
    public Transform ChaseTarget => _chaseTarget;

    /// <summary>Places the chase source: axis.x sweeps the pitch (about y), axis.y the yaw (about x); values beyond ±1 count as ±1.</summary>
    public void Move(Vector3 axis)
    {
        var t1 = Math.Clamp(axis.X, -1f, 1f) * 0.5f + 0.5f;
        var t2 = Math.Clamp(axis.Y, -1f, 1f) * 0.5f + 0.5f;
        var pitch = _usePitchRotation ? MathX.AngleAxis(MathX.Lerp(_fromPitchAngle, _toPitchAngle, t1), Vector3.UnitY) : Quaternion.Identity;
        var yaw = _useYawRotation ? MathX.AngleAxis(MathX.Lerp(_fromYawAngle, _toYawAngle, t2), Vector3.UnitX) : Quaternion.Identity;
        _chaseSource.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, _armRange), pitch * yaw);
    }

    protected override void Awake()
    {
        _positionChaser = new TargetValueChaserV3(Vector3.Zero, 0.005f, Vector3.Zero);
        _positionChaser.Sync(_chaseSource.LocalPosition);
    }

    protected override void FixedUpdate()
    {
        if (_originAnchor is not null)
        {
            Transform.Position = _originAnchor.Position;
        }

        _positionChaser.SetTargetValue(_chaseSource.LocalPosition);
        _positionChaser.SetDeltaMultiplier(_chaseMultiplier);
        _positionChaser.Update();
        _chaseTarget.LocalPosition = _positionChaser.GetCurrentValue();
    }
}
