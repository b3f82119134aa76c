using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The point lists of a scene's trails, lent out while a trail is on: a body breaking apart turns on
/// thousands of trails over a fight, and each new list growing point by point was garbage.
/// </summary>
internal sealed class TrailPointLists
{
    private readonly Stack<List<(Vector3 Position, double Time)>> _free = new();

    public List<(Vector3 Position, double Time)> Take() => _free.TryPop(out var list) ? list : new List<(Vector3 Position, double Time)>();

    public void Return(List<(Vector3 Position, double Time)> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
