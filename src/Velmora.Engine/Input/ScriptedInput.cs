using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Plays queued pointer input into a headless loop, one queued step per frame: press, drag along a
/// path, hold, release, and raw touches. When the queue is empty the pointer keeps its last state.
/// Positions are pixels with the origin at the bottom left.
/// </summary>
public sealed class ScriptedInput
{
    private readonly Queue<Step> _steps = new();
    private readonly InputState _state;
    private bool _down;
    private Vector2 _position;
    private Vector2 _queuedPosition;
    private bool _queuedDown;

    public ScriptedInput(GameLoop loop)
    {
        _state = InputState.Of(loop.Scene);
        loop.ReadInput += OnReadInput;
    }

    /// <summary>Frames still queued.</summary>
    public int Pending => _steps.Count;

    /// <summary>The primary button goes down at <paramref name="position"/> in the next queued frame.</summary>
    public ScriptedInput Press(Vector2 position) => Pointer(position, down: true);

    /// <summary>With the button held, one frame per point of the path.</summary>
    public ScriptedInput DragAlong(params Vector2[] path)
    {
        foreach (var point in path)
        {
            Pointer(point, down: true);
        }

        return this;
    }

    /// <summary>Moves from the last queued position to <paramref name="target"/> in <paramref name="frames"/> equal steps, held.</summary>
    public ScriptedInput DragTo(Vector2 target, int frames)
    {
        var from = _queuedPosition;
        for (var i = 1; i <= frames; i++)
        {
            Pointer(Vector2.Lerp(from, target, (float)i / frames), down: true);
        }

        return this;
    }

    /// <summary>Keeps the pointer's queued state for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Hold(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Pointer(_queuedPosition, _queuedDown);
        }

        return this;
    }

    /// <summary>The primary button goes up (where it last was) in the next queued frame.</summary>
    public ScriptedInput Release() => Pointer(_queuedPosition, down: false);

    /// <summary>Moves the mouse without touching the button.</summary>
    public ScriptedInput Move(Vector2 position) => Pointer(position, _queuedDown);

    /// <summary>One frame in which the platform reports these touches (the mouse stays as it is).</summary>
    public ScriptedInput Touches(params Touch[] touches)
    {
        _steps.Enqueue(new Step(state =>
        {
            foreach (var touch in touches)
            {
                state.AddTouch(touch);
            }
        }));
        return this;
    }

    /// <summary>One frame in which the key goes down (the mouse stays as it is).</summary>
    public ScriptedInput Key(KeyCode key)
    {
        _steps.Enqueue(new Step(state => state.PressKey(key)));
        return this;
    }

    /// <summary>One frame with no touch and no change to the mouse.</summary>
    public ScriptedInput Idle() => Touches();

    private ScriptedInput Pointer(Vector2 position, bool down)
    {
        _queuedPosition = position;
        _queuedDown = down;
        _steps.Enqueue(new Step(position, down));
        return this;
    }

    private void OnReadInput()
    {
        _state.BeginFrame();
        if (_steps.TryDequeue(out var step))
        {
            if (step.Other is { } other)
            {
                other(_state);
            }
            else
            {
                _position = step.Position;
                _down = step.Down;
            }
        }

        _state.SetMousePosition(_position);
        _state.SetButton(0, _down);
    }

    // A pointer frame is plain data: a scripted player queues one every frame, a closure each was garbage.
    private readonly struct Step
    {
        public Step(Vector2 position, bool down)
        {
            Position = position;
            Down = down;
        }

        public Step(Action<InputState> other) => Other = other;

        public Vector2 Position { get; }
        public bool Down { get; }

        /// <summary>Any other frame (touches, keys); the pointer stays as it is.</summary>
        public Action<InputState>? Other { get; }
    }
}
