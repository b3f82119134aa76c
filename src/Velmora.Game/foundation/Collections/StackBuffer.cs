namespace Utilities;

/// <summary>Last in, first out.</summary>
public sealed class StackBuffer<T>
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public void Push(T item) => _items.Add(item);

    /// <summary>Removes and returns the newest item. Needs at least one.</summary>
    public T Pop()
    {
        var last = _items[^1];
        _items.RemoveAt(_items.Count - 1);
        return last;
    }
}
