using System.Numerics;

namespace Velmora.Engine;

/// <summary>Where the one pointer (mouse or first finger) is, read once per frame by the event system.</summary>
public interface IPointerSource
{
    PointerState Read();
}

/// <summary>The pointer in screen pixels (origin bottom left, y up) and whether it is pressed.</summary>
public readonly record struct PointerState(Vector2 Position, bool IsDown);
