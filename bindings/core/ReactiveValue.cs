namespace Wirelace;

/// <summary>
/// A stand-alone observable value with a private dispatcher (never pooled). A write that the comparer finds equal to the
/// current value does nothing; any other write stores the value and notifies once; without a comparer every write
/// notifies. A subscriber's failure propagates to the writer, with the new value already stored.
/// </summary>
public abstract class ReactiveValue<T> : IMutableProperty<T>
{
    private readonly IEqualityComparer<T>? _comparer;
    private T _value;

    /// <summary>Makes a value holding <paramref name="initial"/>, compared with <paramref name="comparer"/> (null: every write notifies).</summary>
    protected ReactiveValue(T initial, IEqualityComparer<T>? comparer)
    {
        _value = initial;
        _comparer = comparer;
    }

    /// <inheritdoc />
    public T Value
    {
        get => _value;
        set
        {
            if (_comparer is not null && _comparer.Equals(_value, value))
            {
                return;
            }

            _value = value;
            Dispatcher.Dispatch();
        }
    }

    /// <summary>The value's own dispatcher.</summary>
    protected Dispatcher Dispatcher { get; } = new();

    /// <inheritdoc />
    public IDisposable Subscribe(ISubscriber subscriber) => Dispatcher.Subscribe(subscriber);
}
