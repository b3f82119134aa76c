using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Per-frame state of the one-finger input: the first touch of the screen, or the primary mouse
/// button where the platform reports no touches. Positions are pixels, origin at the bottom left.
/// The owner refreshes it once per frame with <see cref="ManualUpdate"/>.
/// </summary>
public sealed class InputController
{
    private const float MinLength = 0.00001f;

    private bool _isUpdateOnce;
    private readonly Queue<Gesture> _gestures = new();
    private bool _gestureOnInterface;

    public bool IsPressed { get; private set; }
    public bool IsDown { get; private set; }
    public bool IsMove { get; private set; }
    public bool IsReleased { get; private set; }
    public bool IsUp { get; private set; }
    public Vector3 PressedPosition { get; private set; }
    public Vector3 BeforeInputPosition { get; private set; }
    public Vector3 InputPosition { get; private set; }
    public Vector3 DeltaInputPosition { get; private set; }
    public Vector3 DeltaInputPositionNormalizedScreen { get; private set; }
    public Vector3 NormalizedInputPosition { get; private set; } = new(0.5f, 0.5f, 0.5f);
    public Vector3 NormalizedCentroidInputPosition { get; private set; }
    public Vector3 DiffPressedInputPosition { get; private set; }
    public Vector3 DiffPressedInputPositionNormalizedScreen { get; private set; }
    public Vector3 Direction { get; private set; }
    public Vector3 DeltaDirection { get; private set; }
    public float InputForwardAxis { get; private set; }
    public float InputRightAxis { get; private set; }
    public bool PrevIsDown { get; private set; }
    public bool PrevIsUp { get; private set; }

    // Frames and physics steps do not line up: a frame may run no step (under hit stop most do not),
    // so gestures wait in a queue until steps have seen them: each press reaches one step and each
    // release one step, in order. A gesture that began on an interface element belongs to that
    // element, never to the step view.

    /// <summary>For the current physics step: a press happened since the previous step.</summary>
    public bool StepIsPressed { get; private set; }

    /// <summary>For the current physics step: a release happened since the previous step.</summary>
    public bool StepIsReleased { get; private set; }

    /// <summary>For the current physics step: the pointer is held, or was pressed and let go since the previous step.</summary>
    public bool StepIsDown { get; private set; }

    /// <summary>For the current physics step: the drag, or the drag at the release of a gesture this step is the first to see.</summary>
    public Vector3 StepDiffPressedInputPositionNormalizedScreen { get; private set; }

    public void ManualUpdate() => Refresh();

    /// <summary>Called once at the start of each physics step, before anyone reads the step view.</summary>
    public void BeginPhysicsStep()
    {
        StepIsPressed = false;
        StepIsReleased = false;
        StepIsDown = false;
        StepDiffPressedInputPositionNormalizedScreen = Vector3.Zero;
        if (!_gestures.TryPeek(out var gesture))
        {
            return;
        }

        StepIsPressed = !gesture.PressSeen;
        StepIsReleased = gesture.Released;

        // A gesture that both began and ended before this step still holds for this one step.
        StepIsDown = !gesture.Released || !gesture.PressSeen;
        StepDiffPressedInputPositionNormalizedScreen = StepIsDown ? gesture.Diff : Vector3.Zero;
        if (gesture.Released)
        {
            _gestures.Dequeue();
        }
        else
        {
            _gestures.Dequeue();
            _gestures.Enqueue(gesture with { PressSeen = true });
        }
    }

    private void Refresh()
    {
        var previous = InputPosition;
        ReadRawInput();

        IsPressed = IsDown && !PrevIsDown;
        IsReleased = IsUp && !PrevIsUp && _isUpdateOnce;
        IsMove = IsDown && !IsPressed;
        PrevIsDown = IsDown;
        PrevIsUp = IsUp;
        _isUpdateOnce = true;

        var held = IsDown && !IsPressed;
        if (!held)
        {
            DeltaInputPosition = Vector3.Zero;
            if (IsPressed)
            {
                PressedPosition = InputPosition;
            }

            DiffPressedInputPosition = Vector3.Zero;
            Direction = Vector3.Zero;
            InputForwardAxis = 0f;
            InputRightAxis = 0f;
        }
        else
        {
            BeforeInputPosition = previous;
            DeltaInputPosition = InputPosition - previous;
            DiffPressedInputPosition = InputPosition - PressedPosition;
            Direction = Unit(DiffPressedInputPosition);
            DeltaDirection = Unit(DeltaInputPosition);
            InputForwardAxis = Direction.Y >= 0f ? 1f : -1f;
            InputRightAxis = Direction.X >= 0f ? 1f : -1f;
        }

        float width = Screen.Width, height = Screen.Height;
        DeltaInputPositionNormalizedScreen = new Vector3(DeltaInputPosition.X / width, DeltaInputPosition.Y / height, 0f);
        DiffPressedInputPositionNormalizedScreen = new Vector3(DiffPressedInputPosition.X / width, DiffPressedInputPosition.Y / height, 0f);
        LatchForStep();
    }

    private void LatchForStep()
    {
        if (IsPressed)
        {
            _gestureOnInterface = EventSystemsUtilities.IsHitGUI(InputPosition);
            if (!_gestureOnInterface)
            {
                _gestures.Enqueue(new Gesture(false, false, Vector3.Zero));
            }
        }

        if (_gestureOnInterface || _gestures.Count == 0)
        {
            return;
        }

        // Only the newest gesture can still be held: earlier ones have been released.
        var newest = _gestures.Count - 1;
        if (IsDown || IsReleased)
        {
            ReplaceNewest(newest, IsReleased);
        }
    }

    private void ReplaceNewest(int newest, bool released)
    {
        for (var i = 0; i < newest; i++)
        {
            _gestures.Enqueue(_gestures.Dequeue());
        }

        var gesture = _gestures.Dequeue();
        _gestures.Enqueue(gesture with
        {
            Released = gesture.Released || released,
            Diff = IsDown ? DiffPressedInputPositionNormalizedScreen : gesture.Diff,
        });
    }

    /// <summary>A press not yet fully seen by the physics steps: whether a step saw it pressed, whether it has ended, its latest drag.</summary>
    private readonly record struct Gesture(bool PressSeen, bool Released, Vector3 Diff);

    private void ReadRawInput()
    {
        IsDown = false;
        IsUp = true;
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase != TouchPhase.Canceled)
            {
                // An ended touch still counts as held this frame; the release shows in the next one.
                SetPosition(new Vector3(touch.Position, 0f));
                IsDown = true;
                IsUp = false;
            }

            return;
        }

        if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(0))
        {
            IsDown = true;
            IsUp = false;
            SetPosition(Input.MousePosition);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            SetPosition(Input.MousePosition);
        }
    }

    private void SetPosition(Vector3 p)
    {
        float width = Screen.Width, height = Screen.Height;
        InputPosition = p;
        NormalizedInputPosition = new Vector3(p.X / width, p.Y / height, p.Z);
        NormalizedCentroidInputPosition = new Vector3(p.X / width * 2f - 1f, p.Y / height * 2f - 1f, p.Z);
    }

    private static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        return length > MinLength ? v / length : Vector3.Zero;
    }
}
