using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// One match view's window on the app's shared pool manager. Up to three views share that manager, so a view that
/// cleans up with the shared return-all would also take back the objects the other views still show. This one
/// remembers what its own view took, and its <see cref="ReturnAllToPool"/> returns only those. Everything else goes
/// straight to the shared manager. Allocation-free once its record has grown. Main thread only.
/// </summary>
public sealed class ViewPoolManager : IPoolManager
{
    private readonly IPoolManager _shared;
    private readonly HashSet<PoolObject> _taken = new();
    private readonly List<PoolObject> _scratch = new();

    /// <summary>Makes an empty record over <paramref name="shared"/>.</summary>
    public ViewPoolManager(IPoolManager shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        _shared = shared;
    }

    /// <summary>Number of instances this view took and has not given back.</summary>
    public int TakenCount => _taken.Count;

    /// <inheritdoc />
    public void CreatePool(Template template, int preloadCount) => _shared.CreatePool(template, preloadCount);

    /// <inheritdoc />
    public T? GetFromPool<T>(Template template, bool active)
        where T : class => GetFromPool<T>(template, null, active);

    /// <inheritdoc />
    public T? GetFromPool<T>(Template template, Transform? parent, bool active)
        where T : class
    {
        T? instance = _shared.GetFromPool<T>(template, parent, active);
        if (instance is PoolObject poolObject)
        {
            _taken.Add(poolObject);
        }

        return instance;
    }

    /// <inheritdoc />
    public void ReturnToPool(PoolObject instance)
    {
        // A destroyed instance stays recorded, as it does in the shared manager.
        if (SceneObject.Exists(instance))
        {
            _taken.Remove(instance);
        }

        _shared.ReturnToPool(instance);
    }

    /// <summary>Takes back every instance this view took whose object still exists; other views' instances stay out.</summary>
    public void ReturnAllToPool()
    {
        _scratch.Clear();
        foreach (PoolObject instance in _taken)
        {
            _scratch.Add(instance);
        }

        for (int i = 0; i < _scratch.Count; i++)
        {
            ReturnToPool(_scratch[i]);
        }

        _scratch.Clear();
    }

    /// <summary>Forgets what this view took; the shared pools are the app's and are left alone.</summary>
    public void Clear() => _taken.Clear();

    /// <summary>Returns what this view still holds and forgets it; the shared manager lives on.</summary>
    public void Dispose()
    {
        ReturnAllToPool();
        _taken.Clear();
    }
}
