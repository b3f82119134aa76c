namespace Velmora.Engine;

/// <summary>
/// Registered components in the order they were added. Each remembers its slot, so removal only
/// leaves a hole (a level's teardown removes thousands of renderers); the holes close, in order,
/// the next time the list is read, or once they are half of it.
/// </summary>
internal sealed class RegisteredList<T> where T : Component
{
    private readonly List<T?> _items = new();
    private int _holes;

    /// <summary>The live items in order; closes any holes first.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            Compact();
            return _items!;
        }
    }

    public void Add(T item)
    {
        // Nothing may read the list for a long time (headless): holes must not pile up.
        if (_holes > 16 && _holes * 2 > _items.Count)
        {
            Compact();
        }

        item.RegistrySlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = item.RegistrySlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item))
        {
            return;
        }

        _items[slot] = null;
        item.RegistrySlot = -1;
        _holes++;
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i] is { } item)
            {
                item.RegistrySlot = kept;
                _items[kept++] = item;
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
