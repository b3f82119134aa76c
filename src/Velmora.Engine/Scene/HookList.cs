namespace Velmora.Engine;

/// <summary>
/// The components that receive one kind of per-frame hook, in creation order. Removal only clears the
/// component's flag; the list is compacted between passes, so changes during a pass are safe and the
/// pass itself allocates nothing.
/// </summary>
internal sealed class HookList
{
    private readonly HookFlags _flag;
    private readonly List<Component> _items = new();
    private readonly List<Component> _added = new();
    private bool _iterating;
    private int _cursor;
    private bool _needsCompaction;

    public HookList(HookFlags flag) => _flag = flag;

    public int Count => _items.Count;

    /// <summary>Lists a component; one added during a pass waits for the next.</summary>
    public void Add(Component component)
    {
        if (!Activate(component))
        {
            return;
        }

        if (_iterating)
        {
            _added.Add(component);
        }
        else
        {
            Insert(component);
        }
    }

    /// <summary>
    /// Lists a component again at once, even during a pass: it runs in that pass if it comes after the
    /// component running now, as it would have had it stayed listed.
    /// </summary>
    public void Rejoin(Component component)
    {
        if (!Activate(component))
        {
            return;
        }

        var index = Insert(component);
        if (_iterating && index <= _cursor)
        {
            // Before the running one: its turn in this pass is gone, and the running one keeps its place.
            _cursor++;
        }
    }

    public void Remove(Component component)
    {
        component.ActiveHooks &= ~_flag;
        _needsCompaction = true;
    }

    /// <summary>Calls <paramref name="invoke"/> for every listed component whose hook is active.</summary>
    public void Run(Action<Component> invoke)
    {
        Compact();
        _iterating = true;
        try
        {
            var items = _items;
            for (_cursor = 0; _cursor < items.Count; _cursor++)
            {
                var component = items[_cursor];
                if ((component.ActiveHooks & _flag) != 0 && component.Started)
                {
                    try
                    {
                        invoke(component);
                    }
                    catch (Exception exception) when (exception is not ContentException)
                    {
                        // One failing component must not stop the others.
                        Log.Exception(exception);
                    }
                }
            }
        }
        finally
        {
            _iterating = false;
            foreach (var component in _added)
            {
                Insert(component);
            }

            _added.Clear();
        }
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        // In place and without a predicate: a captured lambda here would allocate on every pass.
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var component = _items[i];
            if ((component.ActiveHooks & _flag) != 0)
            {
                _items[kept++] = component;
            }
            else
            {
                component.ListedHooks &= ~_flag;
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _needsCompaction = false;
    }

    // Turns the hook on; true when the component is not in the list yet (a removal waiting for
    // compaction leaves it there).
    private bool Activate(Component component)
    {
        component.ActiveHooks |= _flag;
        if ((component.ListedHooks & _flag) != 0)
        {
            return false;
        }

        component.ListedHooks |= _flag;
        return true;
    }

    private int Insert(Component component)
    {
        // Usually appended: new components have the highest creation order.
        var index = _items.Count;
        while (index > 0 && _items[index - 1].CreationOrder > component.CreationOrder)
        {
            index--;
        }

        _items.Insert(index, component);
        return index;
    }
}
