using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The point lists of a scene's trails, lent out while a trail keeps two points or more: a body
/// breaking apart sets off thousands of trails over a fight, and each new list growing point by point
/// was garbage.
/// </summary>
internal sealed class TrailPointLists
{
    private readonly Stack<List<(Vector3 Position, double Time)>> _free = new();

    // A flying chunk's trail keeps up to about eight points: a new list starts that big instead of growing to it.
    private const int FirstCapacity = 8;

    public List<(Vector3 Position, double Time)> Take() => _free.TryPop(out var list) ? list : new List<(Vector3 Position, double Time)>(FirstCapacity);

    public void Return(List<(Vector3 Position, double Time)> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
