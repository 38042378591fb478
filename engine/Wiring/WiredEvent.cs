namespace Tolvane.Engine.Wiring;

/// <summary>
/// A notice without a value that a component raises and a template wires to methods: the authored calls run in order,
/// then the listeners added by code. A call or listener that throws is logged and the rest still run.
/// </summary>
[AuthoredData]
public class WiredEvent
{
    private readonly List<Action> _listeners = new();

    [Authored]
    private WiredCall?[] _calls = Array.Empty<WiredCall?>();

    /// <summary>Makes an event with no calls.</summary>
    public WiredEvent()
    {
    }

    /// <summary>Makes an event with the authored <paramref name="calls"/>.</summary>
    public WiredEvent(params WiredCall?[] calls) => _calls = calls ?? Array.Empty<WiredCall?>();

    /// <summary>Adds a listener run after the authored calls.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first occurrence of a listener; false when absent.</summary>
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Runs every authored call, then every listener.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _calls.Length; i++)
        {
            try
            {
                _calls[i]?.Invoke();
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
                _listeners[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
