using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// Pools of template instances for every match view. The root lies far outside every map and survives scene loads, so
/// a parked instance keeps its active flag and local placement and is simply out of sight. Handing out and taking back
/// allocate nothing once the pool holds an idle instance. Main thread only.
/// </summary>
public class PoolManager : IPoolManager
{
    private readonly Dictionary<Template, Pool> _pools = new();
    private readonly Dictionary<PoolObject, Pool> _given = new();
    private readonly List<PoolObject> _scratch = new();
    private SceneObject? _root;

    /// <summary>
    /// Makes the root object <paramref name="poolName"/> at <paramref name="poolPosition"/> in the runtime's active
    /// scene, kept across scene loads unless <paramref name="editorMode"/>.
    /// </summary>
    public PoolManager(EngineRuntime runtime, string poolName, Vector3 poolPosition, bool editorMode)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _root = new SceneObject(poolName, runtime.Scenes.ActiveScene);
        _root.Transform.Position = poolPosition;
        if (!editorMode)
        {
            runtime.Scenes.KeepAcrossLoads(_root);
        }

        Root = _root.Transform;
    }

    /// <summary>The transform idle instances are parked under.</summary>
    public Transform Root { get; }

    /// <summary>Number of instances handed out and not yet taken back.</summary>
    public int GivenCount => _given.Count;

    /// <summary>Whether <paramref name="instance"/> is recorded as handed out.</summary>
    public bool IsGiven(PoolObject instance) => _given.ContainsKey(instance);

    /// <summary>Idle instances of <paramref name="template"/>'s pool, or -1 when it has none.</summary>
    public int IdleCount(Template template) => _pools.TryGetValue(template, out Pool? pool) ? pool.IdleCount : -1;

    /// <inheritdoc />
    public void CreatePool(Template template, int preloadCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.ContainsKey(template))
        {
            _pools.Add(template, new Pool(template, Root, preloadCount));
        }
    }

    /// <inheritdoc />
    public T? GetFromPool<T>(Template template, bool active)
        where T : class => GetFromPool<T>(template, null, active);

    /// <inheritdoc />
    public T? GetFromPool<T>(Template template, Transform? parent, bool active)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.TryGetValue(template, out Pool? pool))
        {
            pool = new Pool(template, Root, 1);
            _pools.Add(template, pool);
        }

        // A template without the component yields nothing; recording that nothing would break the next return-all.
        PoolObject? instance = pool.Pop();
        if (instance is null)
        {
            return null;
        }

        _given[instance] = pool;
        instance.SceneObject.SetActive(active);
        if (parent is not null)
        {
            instance.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        return instance as T;
    }

    /// <inheritdoc />
    public void ReturnToPool(PoolObject instance)
    {
        if (SceneObject.IsMissing(instance))
        {
            Log.Error("Object to push to the pool is null!");
            return;
        }

        if (_given.Remove(instance, out Pool? pool))
        {
            pool.Push(instance);
            return;
        }

        string name = instance.SceneObject.Name;
        SceneObject.Destroy(instance.SceneObject);
        Log.Error("No pool for " + name + " available. Object will be destroyed!");
    }

    /// <inheritdoc />
    public void ReturnAllToPool()
    {
        _scratch.Clear();
        foreach (PoolObject instance in _given.Keys)
        {
            _scratch.Add(instance);
        }

        for (int i = 0; i < _scratch.Count; i++)
        {
            ReturnToPool(_scratch[i]);
        }

        _scratch.Clear();
    }

    /// <inheritdoc />
    public void Clear()
    {
        if (SceneObject.IsMissing(_root))
        {
            return;
        }

        foreach (Pool pool in _pools.Values)
        {
            pool.Clear();
        }

        _pools.Clear();
        _given.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Clear();
        SceneObject.DestroyImmediate(_root);
        _root = null;
        GC.SuppressFinalize(this);
    }
}
