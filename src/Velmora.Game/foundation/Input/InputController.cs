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

    public void ManualUpdate() => Refresh();

    /// <summary>The same refresh as <see cref="ManualUpdate"/>, for owners that tick per physics step.</summary>
    public void ManualFixedUpdate() => Refresh();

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
    }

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
