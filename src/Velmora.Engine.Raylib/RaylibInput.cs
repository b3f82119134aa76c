using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Reads raylib's mouse and touches into the scene's <see cref="InputState"/> once a frame, turning
/// raylib's top-left pixel origin into the engine's bottom-left one.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly Dictionary<int, Vector2> _lastTouches = new();
    private readonly Dictionary<int, Vector2> _touches = new();

    public void Read(InputState state, int screenHeight)
    {
        state.BeginFrame();
        state.SetMousePosition(ToEngine(Raylib_cs.Raylib.GetMousePosition(), screenHeight));
        for (var i = 0; i < Buttons.Length; i++)
        {
            state.SetButton(i, Raylib_cs.Raylib.IsMouseButtonDown(Buttons[i]));
        }

        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            state.PressKey(KeyCode.F3);
        }

        _touches.Clear();
        var count = Raylib_cs.Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib_cs.Raylib.GetTouchPointId(i);
            var position = ToEngine(Raylib_cs.Raylib.GetTouchPosition(i), screenHeight);
            _touches[id] = position;
            var phase = !_lastTouches.TryGetValue(id, out var before) ? TouchPhase.Began
                : before == position ? TouchPhase.Stationary
                : TouchPhase.Moved;
            state.AddTouch(new Touch(id, position, phase));
        }

        _lastTouches.Clear();
        foreach (var (id, position) in _touches)
        {
            _lastTouches[id] = position;
        }
    }

    /// <summary>Pixel row r from the top is row (height - 1 - r) from the bottom.</summary>
    public static Vector2 ToEngine(Vector2 raylib, int screenHeight) => new(raylib.X, screenHeight - 1 - raylib.Y);
}
