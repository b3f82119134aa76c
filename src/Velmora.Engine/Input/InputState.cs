using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The scene's pointer input for the current frame, filled by the host when the frame begins: mouse
/// buttons with their edges, the mouse position and the touches. Positions are pixels with the origin
/// at the bottom left, x right and y up.
/// </summary>
public sealed class InputState
{
    public const int ButtonCount = 3;

    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _previous = new bool[ButtonCount];
    private readonly List<Touch> _touches = new();
    private readonly bool[] _keysPressed = new bool[Enum.GetValues<KeyCode>().Length];

    public Vector2 MousePosition { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Presses seen so far (primary button or first touch beginning).</summary>
    public int PressCount { get; private set; }

    public bool GetButton(int button) => (uint)button < ButtonCount && _down[button];
    public bool GetButtonDown(int button) => (uint)button < ButtonCount && _down[button] && !_previous[button];
    public bool GetButtonUp(int button) => (uint)button < ButtonCount && !_down[button] && _previous[button];

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(KeyCode key) => (uint)key < (uint)_keysPressed.Length && _keysPressed[(int)key];

    /// <summary>Starts a frame: the buttons' current states become the previous ones; touches and key presses are cleared.</summary>
    public void BeginFrame()
    {
        Array.Copy(_down, _previous, ButtonCount);
        _touches.Clear();
        Array.Clear(_keysPressed);
    }

    /// <summary>The key went down in this frame.</summary>
    public void PressKey(KeyCode key) => _keysPressed[(int)key] = true;

    public void SetButton(int button, bool down)
    {
        if ((uint)button >= ButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Buttons are 0 (primary), 1 (secondary) and 2 (middle).");
        }

        _down[button] = down;
        if (button == 0 && down && !_previous[0])
        {
            PressCount++;
        }
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void AddTouch(Touch touch)
    {
        _touches.Add(touch);
        if (_touches.Count == 1 && touch.Phase == TouchPhase.Began)
        {
            PressCount++;
        }
    }

    public static InputState Of(Scene scene) => scene.Service<InputState>();
}
