namespace Tolvane.Engine;

/// <summary>
/// One loaded scene of a runtime: its root objects in order and a slot for per-scene services (such as the physics
/// world and navigation mesh of a map). Several copies of the same scene file may be loaded at once; each is its
/// own <see cref="Scene"/> with its own <see cref="Handle"/>.
/// </summary>
/// <remarks>
/// Services: subsystems attach their per-scene state with <see cref="SetService{T}"/>, typically from
/// <see cref="SceneManager.SceneLoading"/> (before the scene's objects exist, so components can find the service
/// when they wake) or <see cref="SceneManager.SceneLoaded"/> (after they woke and enabled, before the load
/// completes). When the scene unloads, after every object was destroyed, each service that is
/// <see cref="IDisposable"/> is disposed, in the reverse order of first registration, and the slot is cleared.
/// Main thread only.
/// </remarks>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Type> _serviceOrder = new();

    internal Scene(EngineRuntime runtime, string name, int handle, string? path)
    {
        Runtime = runtime;
        Name = name;
        Handle = handle;
        Path = path;
    }

    /// <summary>The scene's name (the scene file's name without extension).</summary>
    public string Name { get; }

    /// <summary>A number unique among the scenes a runtime ever made.</summary>
    public int Handle { get; }

    /// <summary>The file the scene was read from; null for a scene made by code.</summary>
    public string? Path { get; }

    /// <summary>The runtime that owns the scene.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>True from the start of the load until the unload has destroyed the scene's objects.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>The root objects, in order (a live view: do not keep it across changes to the scene).</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal List<SceneObject> RootList => _roots;

    /// <summary>The root object at <paramref name="index"/>.</summary>
    public SceneObject GetRootObject(int index) => _roots[index];

    /// <summary>Appends the root objects, in order, to <paramref name="results"/> (not cleared first).</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.AddRange(_roots);
    }

    /// <summary>The first alive root object with that name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            if (!_roots[i].IsDestroyed && string.Equals(_roots[i].Name, name, StringComparison.Ordinal))
            {
                return _roots[i];
            }
        }

        return null;
    }

    /// <summary>Sets (or replaces) the scene's service of type <typeparamref name="T"/>.</summary>
    public void SetService<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.ContainsKey(typeof(T)))
        {
            _serviceOrder.Add(typeof(T));
        }

        _services[typeof(T)] = service;
    }

    /// <summary>The scene's service of type <typeparamref name="T"/> (exact registration type), or null. No allocation.</summary>
    public T? GetService<T>()
        where T : class =>
        _services.TryGetValue(typeof(T), out object? service) ? (T)service : null;

    /// <summary>Try-pattern form of <see cref="GetService{T}"/>.</summary>
    public bool TryGetService<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service)
        where T : class
    {
        service = GetService<T>();
        return service is not null;
    }

    /// <summary>Removes the service of type <typeparamref name="T"/> without disposing it; false when none was set.</summary>
    public bool RemoveService<T>()
        where T : class
    {
        if (!_services.Remove(typeof(T)))
        {
            return false;
        }

        _serviceOrder.Remove(typeof(T));
        return true;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} #{Handle}";

    internal void AddRoot(SceneObject sceneObject) => _roots.Add(sceneObject);

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal void ThrowIfNotLoaded()
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' (#{Handle}) is not loaded.");
        }
    }

    /// <summary>Destroys every root (and so every object) now, then disposes the services.</summary>
    internal void DestroyContents()
    {
        while (_roots.Count > 0)
        {
            SceneObject root = _roots[0];
            if (root.IsDestroyed)
            {
                _roots.RemoveAt(0);
                continue;
            }

            root.DestroyTreeNow();
            if (_roots.Count > 0 && _roots[0] == root)
            {
                _roots.RemoveAt(0);
            }
        }

        for (int i = _serviceOrder.Count - 1; i >= 0; i--)
        {
            if (_services.TryGetValue(_serviceOrder[i], out object? service) && service is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }

        _services.Clear();
        _serviceOrder.Clear();
    }
}
