using System.Numerics;

namespace Velmora.Engine;

/// <summary>Static view of the current scene's <see cref="InputState"/>, the way game code reads input.</summary>
public static class Input
{
    private static InputState State => InputState.Of(Scene.Current);

    /// <summary>Mouse position in pixels (origin bottom left); z is 0.</summary>
    public static Vector3 MousePosition => new(State.MousePosition, 0f);

    /// <summary>The button is held (0 primary, 1 secondary, 2 middle).</summary>
    public static bool GetMouseButton(int button) => State.GetButton(button);

    /// <summary>The button went down in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetButtonDown(button);

    /// <summary>The button went up in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetButtonUp(button);

    /// <summary>The key went down in this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static int TouchCount => State.Touches.Count;

    public static Touch GetTouch(int index) => State.Touches[index];
}
