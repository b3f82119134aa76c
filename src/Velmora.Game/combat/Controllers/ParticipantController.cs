/*
 * Keeps the force, pointer and stop state that derived controllers fill from their input, and
 * resolves it into a push and an attack flag on the participant's character. A derived step calls
 * ManualFixedUpdate first, then sets the input, then calls DeterminantMovingAndAttacking. The body
 * is turned in the first of these calls, so a direction chosen in one step turns it in the next.
 * Initialize has to run before any step, as it sets up the participant and subscribes to its
 * damage event.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Turns intent into force on one fighter. A fighter attacks while it is pushed and, once released,
/// for as long as its spine still moves faster than <c>_regardAttackingMoveSpeedThreshold</c>.
/// </summary>
public class ParticipantController : ControllerBase
{
    private const float MinLength = 0.00001f;

    internal Participant _participant = null!;
    internal Animator? _animator;
    internal float _regardAttackingMoveSpeedThreshold = 1f;
    internal bool _isDebugInput;
    internal bool _enabledSwing;
    internal float _debugInputAxisX;
    internal float _debugInputAxisY;
    internal float _debugInputAxisZ;
    protected List<Participant> _targetParticipants = new();
    protected float _currentMovePower;
    protected Vector3 _currentMoveDirection;
    protected bool _isPointerDown;
    protected bool _isStopped = true;
    protected Vector3 _moveForce;

    public Participant ControlParticipant => _participant;

    public Character ControlCharacter => _participant.Character;

    public bool IsDead => ControlCharacter.IsDead;

    public IReadOnlyList<Participant> TargetParticipants => _targetParticipants;

    public Vector3 CurrentMoveDirection => _currentMoveDirection;

    public Vector3 MoveForce => _moveForce;

    public bool IsPointerDown => _isPointerDown;

    public bool IsStopped => _isStopped;

    public override void Initialize()
    {
        _participant.Initialize();
        _participant.OnReceivedDamage += OnReceivedDamageHandler;
    }

    public void SetTargetParticipants(List<Participant> targets) => _targetParticipants = targets;

    public void LookForward() => _currentMoveDirection = Transform.Forward;

    public void PointerDown(Vector3 inputDir)
    {
        // Uses the power as it stands now, so _currentMovePower must be set before this call; the
        // push stays in the ground plane.
        _moveForce = new Vector3(inputDir.X * _currentMovePower, 0f, inputDir.Z * _currentMovePower);
        _isPointerDown = true;
        _isStopped = true;
    }

    public void PointerUp() => _isPointerDown = false;

    public virtual void OnReceivedDamageHandler(bool isMovingOtherCharacter)
    {
    }

    protected void ManualFixedUpdate()
    {
        _participant.ManualFixedUpdate();
        ControlCharacter.SetRootRotationByDirection(_currentMoveDirection);
        if (_isDebugInput)
        {
            ControlCharacter.MoveIKTargets(new Vector3(_enabledSwing ? 0f : _debugInputAxisX, _debugInputAxisY, _debugInputAxisZ));
        }
    }

    /// <summary>Pushes while the pointer is down; afterwards attacks while still fast, then stops.</summary>
    protected void DeterminantMovingAndAttacking()
    {
        var character = ControlCharacter;
        if (_isPointerDown)
        {
            _currentMoveDirection = Normalize(_moveForce);
            character.Move(_moveForce);
            // Opens the coasting phase: after release the speed test below decides. With a
            // threshold of 1, a spine at 1.5 still attacks and one at exactly 1 stops.
            _isStopped = false;
            character.SetIsAttacking(true);
        }
        else if (_isStopped)
        {
            character.SetIsAttacking(false);
        }
        else if (character.SpineRigidbody.Velocity.Length() > _regardAttackingMoveSpeedThreshold)
        {
            character.SetIsAttacking(true);
        }
        else
        {
            // Holds until the next push, so a stopped fighter that is knocked up to speed does not
            // count as attacking.
            _isStopped = true;
            character.SetIsAttacking(false);
        }
    }

    protected static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        // A vector too short to have a direction gives zero, which avoids dividing by a length of
        // zero.
        return length > MinLength ? v / length : Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        if (_participant is not null)
        {
            _participant.OnReceivedDamage -= OnReceivedDamageHandler;
        }
    }
}
