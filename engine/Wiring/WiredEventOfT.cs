namespace Tolvane.Engine.Wiring;

/// <summary>A wired notice carrying a value (see <see cref="WiredEvent"/>); calls with a passed argument receive it.</summary>
[AuthoredData]
public class WiredEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    [Authored]
    private WiredCall?[] _calls = Array.Empty<WiredCall?>();

    /// <summary>Makes an event with no calls.</summary>
    public WiredEvent()
    {
    }

    /// <summary>Makes an event with the authored <paramref name="calls"/>.</summary>
    public WiredEvent(params WiredCall?[] calls) => _calls = calls ?? Array.Empty<WiredCall?>();

    /// <summary>Adds a listener run after the authored calls.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first occurrence of a listener; false when absent.</summary>
    public bool RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Runs every authored call, then every listener, with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        for (int i = 0; i < _calls.Length; i++)
        {
            try
            {
                _calls[i]?.Invoke(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
