using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>The idle instances of one template, parked under the manager's root. Main thread only.</summary>
internal sealed class Pool
{
    private readonly Template _template;
    private readonly Transform _parent;
    private readonly Stack<PoolObject> _cache = new();

    /// <summary>Makes the pool and preloads <paramref name="preloadCount"/> instances.</summary>
    public Pool(Template template, Transform parent, int preloadCount)
    {
        _template = template;
        _parent = parent;
        Name = template.Root.Name;
        for (int i = 0; i < preloadCount; i++)
        {
            PoolObject? instance = CreateObject();
            if (instance is not null)
            {
                _cache.Push(instance);
            }
        }
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    /// <summary>Idle instances, destroyed ones not yet dropped included.</summary>
    public int IdleCount => _cache.Count;

    /// <summary>An idle instance whose object still exists, else a new one; null when the template has no <see cref="PoolObject"/>.</summary>
    public PoolObject? Pop()
    {
        while (_cache.Count > 0)
        {
            PoolObject candidate = _cache.Pop();
            if (SceneObject.Exists(candidate))
            {
                return candidate;
            }
        }

        return CreateObject();
    }

    /// <summary>Resets the instance, parks it under the root keeping its local placement; its active flag is left alone.</summary>
    public void Push(PoolObject? instance)
    {
        if (instance is null)
        {
            return;
        }

        instance.Clear();
        _cache.Push(instance);
        instance.Transform.SetParent(_parent, keepWorldPlacement: false);
    }

    /// <summary>Destroys every idle instance now.</summary>
    public void Clear()
    {
        while (_cache.Count > 0)
        {
            PoolObject instance = _cache.Pop();
            if (SceneObject.Exists(instance))
            {
                SceneObject.DestroyImmediate(instance.SceneObject);
            }
        }
    }

    private PoolObject? CreateObject()
    {
        SceneObject instance = SceneObject.Instantiate(_template, _parent);
        PoolObject? poolObject = instance.GetComponent<PoolObject>();
        if (poolObject is null)
        {
            Log.Error("Prefab " + _template.Root.Name + " doesn't contain \"PoolObject\" component!");
            return null;
        }

        poolObject.Init();
        return poolObject;
    }
}
