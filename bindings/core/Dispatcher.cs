using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// An ordered list of subscribers, walked on every change notice. Delivery allocates nothing: unsubscribing only nulls a
/// slot, and the slots are compacted after a complete walk. Subscribing and unsubscribing from inside a notice is
/// allowed (a subscriber added during a walk is called in that walk, after the others; one removed before its turn is
/// not called); delivering again from inside a notice is refused. Main thread only; no locks.
/// </summary>
public sealed class Dispatcher
{
    private const int GrowBy = 4;

    private ISubscriber?[] _subscribers = Array.Empty<ISubscriber?>();
    private int _length;
    private int _aliveCount;
    private bool _busy;
    private IDispatcherMonitor? _monitor;

    /// <summary>Slots in use, live and unsubscribed, until the next complete walk compacts them.</summary>
    internal int Length => _length;

    /// <summary>Live subscribers.</summary>
    internal int AliveCount => _aliveCount;

    /// <summary>
    /// Adds <paramref name="subscriber"/> last; the returned handle's first <c>Dispose</c> removes it. Allocates the
    /// handle, except for the library's own re-binding subscribers (<see cref="IReusesSubscriptionHandle"/>), which get
    /// their last handle back once it was disposed.
    /// </summary>
    public IDisposable Subscribe(ISubscriber subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        if (_length == _subscribers.Length)
        {
            // Subscribers that come and go without a notice in between leave dead slots that no walk compacts; reuse
            // them before growing, or the array would grow with every subscription. Never during a walk, whose
            // indices must stay put.
            if (!_busy && _aliveCount < _length)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref _subscribers, _length + GrowBy);
            }
        }

        _subscribers[_length++] = subscriber;
        _aliveCount++;
        _monitor?.OnUpdated(_aliveCount);
        return MakeHandle(subscriber);
    }

    /// <summary>
    /// Delivers one notice to every live subscriber, in subscription order. A failing subscriber ends the walk: the
    /// failure propagates and the dispatcher is usable again. Throws <see cref="InvalidOperationException"/> when called
    /// from inside its own delivery.
    /// </summary>
    public void Dispatch()
    {
        if (_busy)
        {
            ThrowBusy();
        }

        if (_length == 0)
        {
            return;
        }

        _busy = true;
        try
        {
            // The length is read at every step so that subscribers added during the walk are reached in it.
            for (int i = 0; i < _length; i++)
            {
                _subscribers[i]?.OnChanged();
            }
        }
        catch
        {
            _busy = false;
            throw;
        }

        _busy = false;
        if (_aliveCount != _length)
        {
            Compact();
        }
    }

    /// <summary>
    /// Detaches every subscriber (used when the dispatcher goes back to the pool), logging one warning per subscription
    /// still attached, with <paramref name="context"/> naming the owner. Drops the monitor.
    /// </summary>
    public void Release(object? context)
    {
        for (int i = 0; i < _length; i++)
        {
            ISubscriber? subscriber = _subscribers[i];
            if (subscriber is not null)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Subscription at '{0}' is leaked with '{1}'", context, subscriber));
                _subscribers[i] = null;
            }
        }

        _length = 0;
        if (_aliveCount != 0)
        {
            _aliveCount = 0;
            _monitor?.OnUpdated(0);
        }

        _monitor = null;
    }

    /// <summary>Sets (or, with null, removes) the monitor told of every change of the live subscriber count.</summary>
    public void SetMonitor(IDispatcherMonitor? monitor) => _monitor = monitor;

    private Subscription MakeHandle(ISubscriber subscriber)
    {
        if (subscriber is not IReusesSubscriptionHandle reuser)
        {
            return new Subscription(this, subscriber);
        }

        // A subscriber that re-binds over and over (an item instance of a pooled list) gets its disposed handle back.
        Subscription? spare = reuser.SpareHandle;
        if (spare is not null && spare.IsDisposed)
        {
            spare.Attach(this, subscriber);
            return spare;
        }

        var handle = new Subscription(this, subscriber);
        reuser.SpareHandle = handle;
        return handle;
    }

    private void Unsubscribe(ISubscriber subscriber)
    {
        // The whole array is searched: a handle issued before a release finds its subscriber only if it came back.
        int index = Array.IndexOf(_subscribers, subscriber);
        if (index < 0)
        {
            return;
        }

        _subscribers[index] = null;
        _aliveCount--;
        _monitor?.OnUpdated(_aliveCount);
    }

    private void Compact()
    {
        int live = 0;
        for (int i = 0; i < _length; i++)
        {
            ISubscriber? subscriber = _subscribers[i];
            if (subscriber is not null)
            {
                _subscribers[live++] = subscriber;
            }
        }

        Array.Clear(_subscribers, live, _length - live);
        _length = live;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBusy() => throw new InvalidOperationException();

    /// <summary>The handle of one subscription: the first <see cref="Dispose"/> unsubscribes, later calls do nothing.</summary>
    public sealed class Subscription : IDisposable
    {
        private Dispatcher? _dispatcher;
        private ISubscriber? _subscriber;

        internal Subscription(Dispatcher dispatcher, ISubscriber subscriber)
        {
            _dispatcher = dispatcher;
            _subscriber = subscriber;
        }

        internal bool IsDisposed => _dispatcher is null;

        internal void Attach(Dispatcher dispatcher, ISubscriber subscriber)
        {
            _dispatcher = dispatcher;
            _subscriber = subscriber;
        }

        /// <inheritdoc />
        public void Dispose()
        {
            Dispatcher? dispatcher = _dispatcher;
            ISubscriber? subscriber = _subscriber;
            if (dispatcher is null || subscriber is null)
            {
                return;
            }

            _dispatcher = null;
            _subscriber = null;
            dispatcher.Unsubscribe(subscriber);
        }
    }
}
