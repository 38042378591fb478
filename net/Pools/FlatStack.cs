namespace Korframe.Net.Pools;

/// <summary>A stack kept in a growable list; not thread-safe.</summary>
public sealed class FlatStack<T>
{
    private readonly List<T> _items = new();

    /// <summary>The number of items on the stack.</summary>
    public int Count => _items.Count;

    /// <summary>Removes the last item; false (and the default value) when empty.</summary>
    public bool TryPop(out T result)
    {
        int last = _items.Count - 1;
        if (last < 0)
        {
            result = default!;
            return false;
        }

        result = _items[last];
        _items.RemoveAt(last);
        return true;
    }

    /// <summary>Appends an item.</summary>
    public void Push(T item) => _items.Add(item);
}
