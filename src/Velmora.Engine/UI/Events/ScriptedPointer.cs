using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A pointer driven by code: tests and headless runs move it, press it and let go between frames.
/// <see cref="Click"/> queues a press that lasts one frame, then a release.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<PointerState> _queued = new();
    private PointerState _state;

    public PointerState Current => _state;

    public void MoveTo(Vector2 position) => _state = _state with { Position = position };

    public void Press(Vector2 position) => _state = new PointerState(position, true);

    public void Release() => _state = _state with { IsDown = false };

    /// <summary>Pressed at <paramref name="position"/> for the next read, released for the one after.</summary>
    public void Click(Vector2 position)
    {
        _queued.Enqueue(new PointerState(position, true));
        _queued.Enqueue(new PointerState(position, false));
    }

    public PointerState Read()
    {
        if (_queued.TryDequeue(out var next))
        {
            _state = next;
        }

        return _state;
    }
}
