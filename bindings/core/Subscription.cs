namespace Wirelace;

/// <summary>
/// Holds at most one subscription handle, embedded in its owner (a value type: holding a handle allocates nothing).
/// Taking a new handle disposes the one held before.
/// </summary>
public struct Subscription
{
    private IDisposable? _subscription;

    /// <summary>Whether a handle is held.</summary>
    public readonly bool IsHeld => _subscription is not null;

    /// <summary>Disposes the held handle, if any, and holds <paramref name="subscription"/>.</summary>
    public void Retain(IDisposable? subscription)
    {
        IDisposable? previous = _subscription;
        _subscription = subscription;
        previous?.Dispose();
    }

    /// <summary>
    /// Subscribes <paramref name="subscriber"/> to <paramref name="reactive"/>, then disposes the held handle and holds the
    /// new one. Does nothing (keeping the held handle) when either is null.
    /// </summary>
    public void Retain(IReactive? reactive, ISubscriber? subscriber)
    {
        if (reactive is null || subscriber is null)
        {
            return;
        }

        Retain(reactive.Subscribe(subscriber));
    }

    /// <summary>Disposes the held handle, if any, and forgets it.</summary>
    public void Release()
    {
        IDisposable? previous = _subscription;
        _subscription = null;
        previous?.Dispose();
    }
}
