using System.Numerics;

namespace Game;

/// <summary>The one value of the finger input the result screen shows: the drag from the press point, in screen fractions.</summary>
public interface IDragReadout
{
    Vector3 DiffPressedInputPositionNormalizedScreen { get; }
}
