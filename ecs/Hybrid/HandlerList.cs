namespace Korframe.Ecs;

/// <summary>
/// Handlers hooked by the scene behaviours in a world (per tick, after a restore), in the order they were added. Adding and removing
/// allocate nothing once the list has grown to the world's size (a multicast delegate would rebuild its whole
/// invocation list on every change, and behaviours enter and leave worlds every few ticks). A handler removed while
/// the list is being raised is not called again; one added meanwhile is first called on the next raise.
/// Main thread only.
/// </summary>
internal sealed class HandlerList<T>
{
    private Action<T>?[] _items = new Action<T>?[16];
    private int _count;
    private int _holes;
    private int _raising;

    /// <summary>Handlers in the list.</summary>
    public int Count => _count - _holes;

    /// <summary>Appends <paramref name="handler"/>.</summary>
    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_count == _items.Length)
        {
            if (_holes > 0 && _raising == 0)
            {
                Compact();
            }

            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        _items[_count++] = handler;
    }

    /// <summary>Takes out the most recently added occurrence of <paramref name="handler"/>; false when it is not in the list.</summary>
    public bool Remove(Action<T> handler)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_items[i], handler))
            {
                _items[i] = null;
                _holes++;
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every handler in list order with <paramref name="value"/>.</summary>
    public void Raise(T value)
    {
        if (_holes > 0 && _raising == 0)
        {
            Compact();
        }

        _raising++;
        try
        {
            int count = _count;
            for (int i = 0; i < count; i++)
            {
                _items[i]?.Invoke(value);
            }
        }
        finally
        {
            _raising--;
        }
    }

    // Closes the holes left by removals, keeping the order.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Action<T>? item = _items[i];
            if (item is not null)
            {
                _items[kept++] = item;
            }
        }

        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }
}
