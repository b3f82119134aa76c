using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The player's fighter follows the finger: a drag pushes it the way the finger went on screen (right on
/// screen is right on screen, up is away from the camera), as hard as the drag is long.
/// </summary>
public sealed class PlayerController : ParticipantController
{
    internal float _movePower = 1000f;

    // Full strength at a quarter of the screen: a phone-sized flick.
    internal AnimationCurve _inputPowerMultiplierAnimationCurve = new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.25f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    public void ManualFixedUpdate(InputController inputController)
    {
        ManualFixedUpdate();
        ControlCharacter.SetIsAttacking(false);
        if (inputController.StepIsDown)
        {
            var camera = Camera.Main;
            var forward = camera is null ? Vector3.UnitZ : Normalize(camera.Forward with { Y = 0f });
            var right = camera is null ? Vector3.UnitX : Normalize(camera.Right with { Y = 0f });
            var drag = inputController.StepDiffPressedInputPositionNormalizedScreen;
            var length = drag.Length();
            Log.Message("[PlayerController.ManualFixedUpdate] drag length: {0}", length);
            var direction = Normalize(right * drag.X + forward * drag.Y);
            var multiplier = _inputPowerMultiplierAnimationCurve.Evaluate(MathF.Min(length, 1f));
            _currentMovePower = _movePower;
            _moveForce = new Vector3(multiplier * direction.X * _movePower, 0f, multiplier * direction.Z * _movePower);
            _isPointerDown = true;
            _isStopped = true;
        }
        else
        {
            _isPointerDown = false;
        }

        DeterminantMovingAndAttacking();
    }

    public void ManualUpdate(InputController inputController)
    {
    }
}
