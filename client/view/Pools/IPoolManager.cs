using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// Pools of instances of object templates. Idle instances are parked under a root far outside every map, keeping their
/// active flag and local placement. <see cref="IDisposable.Dispose"/> clears and destroys the root. Main thread only.
/// </summary>
public interface IPoolManager : IDisposable
{
    /// <summary>Makes the pool of <paramref name="template"/> with <paramref name="preloadCount"/> idle instances; an existing pool is kept as it is.</summary>
    void CreatePool(Template template, int preloadCount);

    /// <summary>The same as <see cref="GetFromPool{T}(Template, Transform?, bool)"/> with no parent.</summary>
    T? GetFromPool<T>(Template template, bool active)
        where T : class;

    /// <summary>
    /// Hands out an instance of <paramref name="template"/> (making its pool with one instance on first use), with its
    /// own active flag set to <paramref name="active"/> and moved under <paramref name="parent"/> when one is given.
    /// Null when the template's instances carry no <see cref="PoolObject"/> or it is not a <typeparamref name="T"/>.
    /// </summary>
    T? GetFromPool<T>(Template template, Transform? parent, bool active)
        where T : class;

    /// <summary>Takes a handed-out instance back; a destroyed one is reported, a foreign one destroyed.</summary>
    void ReturnToPool(PoolObject instance);

    /// <summary>Takes back every instance this manager handed out whose object still exists.</summary>
    void ReturnAllToPool();

    /// <summary>Destroys idle instances and forgets the pools and the handed-out instances.</summary>
    void Clear();
}
