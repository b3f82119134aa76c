using System.Collections;

/// <summary>
/// Binary heap of fixed capacity: the top is the smallest item in natural order, the largest with a
/// non-zero <c>type</c>, or the first by a given comparer. The heap array is allocated once.
/// </summary>
public sealed class PriorityQueue<T> : IEnumerable<T>
{
    private readonly IComparer<T>? _comparer;
    private readonly int _type;
    private readonly T[] _heap;
    private int _sz;

    public PriorityQueue(int maxSize, IComparer<T>? comparer)
    {
        _heap = new T[maxSize];
        _comparer = comparer;
    }

    /// <param name="type">0: smallest first; any other value: largest first.</param>
    public PriorityQueue(int maxSize, int type)
    {
        _heap = new T[maxSize];
        _type = type;
    }

    public int Count() => _sz;

    public void Push(T x)
    {
        if (_sz == _heap.Length)
        {
            throw new InvalidOperationException($"The queue holds at most {_heap.Length} items.");
        }

        var i = _sz++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (Compare(_heap[parent], x) <= 0)
            {
                break;
            }

            _heap[i] = _heap[parent];
            i = parent;
        }

        _heap[i] = x;
    }

    public T Pop()
    {
        if (_sz == 0)
        {
            throw new InvalidOperationException("The queue is empty.");
        }

        var top = _heap[0];
        var moved = _heap[--_sz];
        _heap[_sz] = default!; // let go of the reference
        if (_sz > 0)
        {
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= _sz)
                {
                    break;
                }

                if (child + 1 < _sz && Compare(_heap[child + 1], _heap[child]) < 0)
                {
                    child++;
                }

                if (Compare(_heap[child], moved) >= 0)
                {
                    break;
                }

                _heap[i] = _heap[child];
                i = child;
            }

            _heap[i] = moved;
        }

        return top;
    }

    public T Peek() => _sz > 0 ? _heap[0] : throw new InvalidOperationException("The queue is empty.");

    public bool Contains(T x)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < _sz; i++)
        {
            if (comparer.Equals(_heap[i], x))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        while (_sz > 0)
        {
            Pop();
        }
    }

    /// <summary>
    /// Items in priority order. The queue is emptied first and refilled as the items are yielded,
    /// so it is whole again only once the enumeration has run to its end.
    /// </summary>
    public IEnumerator<T> GetEnumerator()
    {
        var items = new List<T>(_sz);
        while (_sz > 0)
        {
            items.Add(Pop());
        }

        foreach (var item in items)
        {
            Push(item);
            yield return item;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public T[] ToArray()
    {
        var result = new List<T>(_sz);
        foreach (var item in this)
        {
            result.Add(item);
        }

        return result.ToArray();
    }

    private int Compare(T x, T y)
    {
        if (_comparer is not null)
        {
            return _comparer.Compare(x, y);
        }

        return _type == 0 ? Comparer<T>.Default.Compare(x, y) : Comparer<T>.Default.Compare(y, x);
    }
}
