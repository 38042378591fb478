namespace Korframe.Net.Pools;

/// <summary>An unbounded pool of reusable objects; not thread-safe.</summary>
public sealed class Pool<T> where T : IPoolable, new()
{
    private readonly FlatStack<T> _stack = new();

    /// <summary>The number of free objects held.</summary>
    public int Count => _stack.Count;

    /// <summary>Pops a free object, or makes a new one when none is free.</summary>
    public T Get() => _stack.TryPop(out T item) ? item : new T();

    /// <summary>Strips the object and keeps it for reuse.</summary>
    public void Put(T obj)
    {
        obj.Strip();
        _stack.Push(obj);
    }
}
