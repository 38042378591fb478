namespace Wirelace;

/// <summary>
/// An observable that listens to its sources only while somebody listens to it: the first subscriber binds the sources
/// (inside its own <see cref="Subscribe"/> call), the last one to leave releases them, and every source notice is passed
/// on to each subscriber once.
/// </summary>
public abstract class Expression : IReactive, ISubscriber, IDispatcherMonitor
{
    private readonly Dispatcher _dispatcher = new();
    private readonly DisposableCollection _lifetime = new();
    private bool _bound;

    /// <summary>Makes an unbound expression.</summary>
    protected Expression() => _dispatcher.SetMonitor(this);

    /// <summary>Whether the sources are subscribed.</summary>
    public bool IsBound => _bound;

    /// <summary>Holds the source subscriptions while bound.</summary>
    protected ILifetime Lifetime => _lifetime;

    /// <inheritdoc />
    public IDisposable Subscribe(ISubscriber subscriber) => _dispatcher.Subscribe(subscriber);

    /// <summary>A source changed: passes the notice on.</summary>
    public void OnChanged() => _dispatcher.Dispatch();

    /// <summary>Binds on the first subscriber and releases the sources after the last one.</summary>
    public void OnUpdated(int subscribersCount)
    {
        if (subscribersCount > 0 && !_bound)
        {
            Bind();
            _bound = true;
        }
        else if (subscribersCount == 0 && _bound)
        {
            _bound = false;
            _lifetime.Release();
        }
    }

    /// <summary>Subscribes this expression to its sources into <see cref="Lifetime"/>.</summary>
    protected abstract void Bind();
}
