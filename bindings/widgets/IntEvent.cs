using Tolvane.Engine;

namespace Wirelace;

/// <summary>Sends a value through the parameterized event its binding names; for game code.</summary>
[AuthoredData]
public struct IntEvent
{
    [Authored]
    private IntegerEventBinding? _source;

    /// <summary>Makes a handle over <paramref name="source"/>.</summary>
    public IntEvent(IntegerEventBinding source) => _source = source;

    /// <summary>
    /// Dispatches <paramref name="value"/> on the bound event (stored and notified even when unchanged). A binding that
    /// finds nothing is a misuse (invalid-operation error); a property that is not a parameterized event of this type
    /// is an invalid-cast error.
    /// </summary>
    public readonly void Dispatch(int value)
    {
        object property = _source?.BoundProperty ?? throw new InvalidOperationException("The event binding finds no property to dispatch: " + _source);
        ((IParameterizedEvent<int>)property).Dispatch(value);
    }
}
