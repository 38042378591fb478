namespace Wirelace;

/// <summary>
/// Recycles the dispatchers of bound table records and adapters. <see cref="Shared"/> is one pool per thread: the main
/// thread, which is the only one the library runs on, sees exactly one, and engines that tests drive on threads of
/// their own never share a free stack. Never trimmed.
/// </summary>
public sealed class DispatchersPool
{
    [ThreadStatic]
    private static DispatchersPool? t_shared;

    private readonly Stack<Dispatcher> _freeDispatchers = new();

    /// <summary>The pool of the calling thread.</summary>
    public static DispatchersPool Shared => t_shared ??= new DispatchersPool();

    /// <summary>Released dispatchers waiting for reuse.</summary>
    internal int FreeCount => _freeDispatchers.Count;

    /// <summary>The most recently released dispatcher, else a new one.</summary>
    public Dispatcher Retain() => _freeDispatchers.TryPop(out Dispatcher? dispatcher) ? dispatcher : new Dispatcher();

    /// <summary>Releases <paramref name="dispatcher"/> (leak warnings name <paramref name="context"/>) and keeps it for reuse.</summary>
    public void Release(Dispatcher dispatcher, object? context)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        dispatcher.Release(context);
        _freeDispatchers.Push(dispatcher);
    }
}
