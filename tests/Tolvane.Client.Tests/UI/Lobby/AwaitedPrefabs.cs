using System.Collections.Concurrent;
using Tolvane.Engine;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>
/// A prefabs provider that keeps the lookups it started on the thread pool, so that a bed can wait for the windows'
/// templates themselves (on a generous real-time bound) instead of stepping a fixed number of frames and hoping the
/// pool got to them: on a loaded machine the pool may take a second or more to start a lookup.
/// </summary>
internal sealed class AwaitedPrefabs(IPrefabsProvider inner) : IPrefabsProvider
{
    private readonly ConcurrentQueue<Task> _lookups = new();

    public void Initialize() => inner.Initialize();

    public Template? GetPrefabSync(string id) => inner.GetPrefabSync(id);

    public Task<Template?> GetPrefabAsync(string id)
    {
        Task<Template?> lookup = inner.GetPrefabAsync(id);
        _lookups.Enqueue(lookup);
        return lookup;
    }

    /// <summary>Blocks until every lookup started so far has finished, or <paramref name="bound"/> has passed; true when they all finished.</summary>
    public bool WaitForLookups(TimeSpan bound)
    {
        try
        {
            return Task.WaitAll(_lookups.ToArray(), bound);
        }
        catch (AggregateException)
        {
            // A failed lookup has finished too; the window logs it when it takes the result.
            return true;
        }
    }
}
