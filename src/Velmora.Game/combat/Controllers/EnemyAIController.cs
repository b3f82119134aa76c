/*
 * Splits an enemy's behaviour into a timed sequence that only decides and a fixed step that acts.
 * AutoPlay picks direction, power and the _isNeedsInput flag; ManualFixedUpdate turns them into
 * PointerDown or PointerUp and lets DeterminantMovingAndAttacking apply them. _autoPlaySequence
 * doubles as the running flag: while it is null, a living enemy's next step starts a new round if
 * auto play is enabled.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Game;

/// <summary>
/// An enemy's routine: wait a random pause, then push towards the first target for a random time with
/// a random power, the direction fixed when the push starts; over again for as long as it lives. A hit
/// that blows it away restarts the routine from a fresh pause.
/// </summary>
public sealed class EnemyAIController : ParticipantController, IAIController
{
    internal float _minMovePower = 1000f;
    internal float _maxMovePower = 1000f;
    internal bool _enabledAutoPlay = true;
    internal float _minKeepInputDuration = 1f;
    internal float _maxKeepInputDuration = 2f;
    internal float _minKeepIntervalDuration = 2f;
    internal float _maxKeepIntervalDuration = 3f;
    private Sequence? _autoPlaySequence;
    private Vector3 _moveTargetDir;
    private bool _isNeedsInput;

    public bool IsRoutineRunning => _autoPlaySequence is not null;

    public bool IsNeedsInput => _isNeedsInput;

    public override void Initialize()
    {
        base.Initialize();
        TryStartAutoPlay();
    }

    public new void ManualFixedUpdate()
    {
        base.ManualFixedUpdate();
        // Matters for the early return below: a dead enemy leaves this step not attacking.
        ControlCharacter.SetIsAttacking(false);
        if (ControlCharacter.IsDead)
        {
            StopAutoPlay();
            return;
        }

        TryStartAutoPlay();
        if (_isNeedsInput)
        {
            _currentMoveDirection = _moveTargetDir;
            PointerDown(_moveTargetDir);
        }
        else
        {
            PointerUp();
        }

        DeterminantMovingAndAttacking();
    }

    public void ManualUpdate()
    {
    }

    public override void OnReceivedDamageHandler(bool isMovingOtherCharacter)
    {
        if (!isMovingOtherCharacter)
        {
            return;
        }

        // The field has to be cleared first, since TryStartAutoPlay does nothing while a sequence
        // is recorded.
        StopAutoPlay();
        TryStartAutoPlay();
    }

    private void TryStartAutoPlay()
    {
        if (_autoPlaySequence is null && _enabledAutoPlay)
        {
            _autoPlaySequence = StartSequence(AutoPlay());
        }
    }

    private void StopAutoPlay()
    {
        StopSequence(_autoPlaySequence);
        _autoPlaySequence = null;
        _isNeedsInput = false;
    }

    private IEnumerator AutoPlay()
    {
        var random = GameObject.Scene.Random;
        _isNeedsInput = false;
        yield return new WaitForSeconds(random.Range(_minKeepIntervalDuration, _maxKeepIntervalDuration));

        // Without a live target the flag stays false, and the enemy idles through the second wait.
        if (_targetParticipants.Count > 0 && _targetParticipants[0] is { IsDestroyed: false } target)
        {
            // Height counts in the length, but PointerDown drops it: an offset of (3, 4, 0)
            // becomes (0.6, 0.8, 0) and, at power 1000, a force of 600 along x.
            _moveTargetDir = Normalize(target.Character.SpinePosition - ControlCharacter.SpinePosition);
            _currentMovePower = random.Range(_minMovePower, _maxMovePower);
            _isNeedsInput = true;
        }

        yield return new WaitForSeconds(random.Range(_minKeepInputDuration, _maxKeepInputDuration));
        // Clearing its own field as it ends lets the next fixed step begin another round.
        _autoPlaySequence = null;
        _isNeedsInput = false;
    }
}
