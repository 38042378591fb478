using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Listening to the notices of engine widgets with a handle that a lifetime can hold.</summary>
public static class EngineEventExtensions
{
    /// <summary>Adds <paramref name="listener"/> to <paramref name="engineEvent"/>; disposing the handle removes it. Allocates the handle.</summary>
    public static EngineEventSubscription Subscribe(this UIEvent engineEvent, Action listener)
    {
        ArgumentNullException.ThrowIfNull(engineEvent);
        ArgumentNullException.ThrowIfNull(listener);
        engineEvent.AddListener(listener);
        return new EngineEventSubscription(engineEvent, listener);
    }

    /// <summary>Adds <paramref name="listener"/> to <paramref name="engineEvent"/>; disposing the handle removes it. Allocates the handle.</summary>
    public static EngineEventSubscription<T> Subscribe<T>(this UIEvent<T> engineEvent, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(engineEvent);
        ArgumentNullException.ThrowIfNull(listener);
        engineEvent.AddListener(listener);
        return new EngineEventSubscription<T>(engineEvent, listener);
    }

    /// <summary>The listener added to an engine notice without a value; the first dispose removes it and forgets both.</summary>
    public sealed class EngineEventSubscription : IDisposable
    {
        private UIEvent? _event;
        private Action? _listener;

        internal EngineEventSubscription(UIEvent engineEvent, Action listener)
        {
            _event = engineEvent;
            _listener = listener;
        }

        /// <inheritdoc />
        public void Dispose()
        {
            if (_event is null || _listener is null)
            {
                return;
            }

            _event.RemoveListener(_listener);
            _event = null;
            _listener = null;
        }
    }

    /// <summary>The listener added to an engine notice with a value; the first dispose removes it and forgets both.</summary>
    public sealed class EngineEventSubscription<T> : IDisposable
    {
        private UIEvent<T>? _event;
        private Action<T>? _listener;

        internal EngineEventSubscription(UIEvent<T> engineEvent, Action<T> listener)
        {
            _event = engineEvent;
            _listener = listener;
        }

        /// <inheritdoc />
        public void Dispose()
        {
            if (_event is null || _listener is null)
            {
                return;
            }

            _event.RemoveListener(_listener);
            _event = null;
            _listener = null;
        }
    }
}
