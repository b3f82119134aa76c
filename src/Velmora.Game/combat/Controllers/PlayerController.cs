using System.Globalization;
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

    // The drag line is written every step the finger is down, mostly with the length of the step
    // before (a finger held still): the text is kept for its length instead of formatted again.
    private int _loggedLengthBits = -1;
    private string _dragLine = string.Empty;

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
            Log.Message(DragLine(length));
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

    private string DragLine(float length)
    {
        var bits = BitConverter.SingleToInt32Bits(length);
        if (bits != _loggedLengthBits)
        {
            _loggedLengthBits = bits;
            _dragLine = string.Create(CultureInfo.InvariantCulture, $"[PlayerController.ManualFixedUpdate] drag length: {length}");
        }

        return _dragLine;
    }

    public void ManualUpdate(InputController inputController)
    {
    }
}
