namespace Wirelace;

/// <summary>
/// The standard lifetime: an ordered list of handles, released last first, so a subscription made on top of another is
/// undone first. Reuses its list storage between releases; can be filled again after a release.
/// </summary>
public sealed class DisposableCollection : ILifetime, IDisposable
{
    private readonly List<IDisposable> _subscriptions;

    /// <summary>Makes an empty lifetime.</summary>
    public DisposableCollection()
        : this(0)
    {
    }

    /// <summary>Makes an empty lifetime with room for <paramref name="capacity"/> handles.</summary>
    public DisposableCollection(int capacity) => _subscriptions = new List<IDisposable>(capacity);

    /// <summary>Handles held.</summary>
    public int Count => _subscriptions.Count;

    /// <summary>Keeps <paramref name="subscription"/>; a null handle is ignored. Returns this lifetime.</summary>
    public ILifetime Retain(IDisposable? subscription)
    {
        if (subscription is not null)
        {
            _subscriptions.Add(subscription);
        }

        return this;
    }

    /// <summary>
    /// Disposes every handle, last first, and empties the list. A failing disposal does not stop the others; once all
    /// have run, the failures are thrown together as a <see cref="LifetimeReleaseException"/>.
    /// </summary>
    public void Release()
    {
        List<Exception>? failures = null;
        for (int i = _subscriptions.Count - 1; i >= 0; i--)
        {
            try
            {
                _subscriptions[i].Dispose();
            }
            catch (Exception exception)
            {
                (failures ??= new List<Exception>()).Add(exception);
            }
        }

        _subscriptions.Clear();
        if (failures is not null)
        {
            throw new LifetimeReleaseException(failures);
        }
    }

    /// <summary>Same as <see cref="Release"/>.</summary>
    public void Dispose() => Release();
}
