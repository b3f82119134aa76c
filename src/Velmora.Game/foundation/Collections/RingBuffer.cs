namespace Utilities;

/// <summary>Hands out the items of a list in a cycle.</summary>
public sealed class RingBuffer<T>
{
    private readonly List<T> _items;
    private int _currentIndex;

    /// <param name="items">Shared, not copied; null starts an empty list.</param>
    public RingBuffer(List<T>? items = null) => _items = items ?? new List<T>();

    public int Count => _items.Count;

    public void AddItem(T item) => _items.Add(item);

    /// <summary>The current item, then moves on (wrapping). Needs at least one item.</summary>
    public T GetItem()
    {
        // The list is shared: it may have shrunk since the last call.
        if (_currentIndex >= _items.Count)
        {
            _currentIndex = 0;
        }

        var item = _items[_currentIndex];
        _currentIndex = (_currentIndex + 1) % _items.Count;
        return item;
    }
}
