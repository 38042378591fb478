using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// Effect instances by template, parked inactive under a root of the pool's own that survives scene loads. An instance
/// remembers its pool's key in <see cref="FxBehavior.PrefabId"/>; keys are unique in the process, so an instance of
/// another pool is recognised and left alone. Handing out and taking back allocate nothing once a template's pool holds
/// an idle instance. Main thread only.
/// </summary>
/// <typeparam name="T">The effect component.</typeparam>
public class FxPool<T> : IFxPool<T>
    where T : FxBehavior
{
    private static int _lastKey;
    private readonly Dictionary<SceneObject, int> _keys = new(10);
    private readonly Dictionary<int, Pool> _pools = new(10);
    private SceneObject? _rootObject;

    /// <summary>Makes the root object <paramref name="name"/>, kept across scene loads.</summary>
    public FxPool(EngineRuntime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _rootObject = new SceneObject(name, runtime.Scenes.ActiveScene);
        runtime.Scenes.KeepAcrossLoads(_rootObject);
        Root = _rootObject.Transform;
        Runtime = runtime;
    }

    /// <inheritdoc />
    public Transform Root { get; }

    /// <summary>The runtime the pool lives in.</summary>
    protected EngineRuntime Runtime { get; }

    /// <inheritdoc />
    public T Get(T template)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject templateObject = template.SceneObject;
        if (!_keys.TryGetValue(templateObject, out int key))
        {
            key = Interlocked.Increment(ref _lastKey);
            _keys.Add(templateObject, key);
            _pools.Add(key, new Pool(template));
        }

        T instance = _pools[key].Get(Root);
        instance.PrefabId = key;
        return instance;
    }

    /// <inheritdoc />
    public void Return(T instance)
    {
        if (SceneObject.IsMissing(instance))
        {
            Log.Error("Can't return object to pool, because it was destroyed.");
            return;
        }

        if (!_pools.TryGetValue(instance.PrefabId, out Pool? pool))
        {
            Log.Warning(instance.SceneObject.Name + " was not created by " + Root.SceneObject.Name + " pool.");
            return;
        }

        pool.Return(instance);
        if (instance.Transform.Parent != Root)
        {
            instance.Transform.SetParent(Root, keepWorldPlacement: false);
        }

        FakeParentingEx.ClearFakeParent(instance.SceneObject);
    }

    /// <inheritdoc />
    public virtual void DeferredReturn(T instance) => Return(instance);

    /// <inheritdoc />
    public virtual void ReturnFinishedEffects()
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Destroys the root with every idle instance under it and forgets the pools.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (SceneObject.Exists(_rootObject))
        {
            SceneObject.DestroyImmediate(_rootObject);
        }

        _rootObject = null;
        _pools.Clear();
        _keys.Clear();
    }

    private sealed class Pool
    {
        private readonly T _template;
        private readonly Stack<T> _inactiveObjects = new(30);

        public Pool(T template) => _template = template;

        public T Get(Transform parent)
        {
            while (_inactiveObjects.Count > 0)
            {
                T candidate = _inactiveObjects.Pop();
                if (SceneObject.Exists(candidate))
                {
                    return candidate;
                }

                Log.Warning("Pooled component '" + typeof(T).FullName + "' was destroyed in outer scope.");
            }

            SceneObject instance = SceneObject.Instantiate(_template.SceneObject, parent);
            instance.SetActive(false);
            return instance.GetComponent<T>() ?? throw new InvalidOperationException($"The instance of '{_template.SceneObject.Name}' lost its {typeof(T).Name}.");
        }

        public void Return(T instance)
        {
            if (SceneObject.IsMissing(instance))
            {
                Log.Warning("Can't return destroyed component '" + typeof(T).FullName + "' to the pool");
                return;
            }

            instance.SceneObject.SetActive(false);
            _inactiveObjects.Push(instance);
        }
    }
}
