using System.Runtime.CompilerServices;

namespace Wirelace;

public sealed partial class TableNode
{
    /// <summary>
    /// The base of every value of a record: notifies through the record's handler at its own dispatcher index. Before
    /// binding (and in prototypes) it has no handler: writes are stored and notify nobody; subscribing is refused.
    /// </summary>
    public abstract class Reactive : IReactive, IChangedDispatcher
    {
        private DispatchHandler? _dispatchHandler;
        private int _dispatcherIndex;

        /// <summary>The value's dispatcher index in its record (valid once bound).</summary>
        public int DispatcherIndex => _dispatcherIndex;

        /// <summary>Sets the handler and dispatcher index of this value.</summary>
        public void Initialize(DispatchHandler? handler, int index)
        {
            _dispatchHandler = handler;
            _dispatcherIndex = index;
        }

        /// <inheritdoc />
        public IDisposable Subscribe(ISubscriber subscriber)
        {
            DispatchHandler handler = _dispatchHandler ?? ThrowUnbound();
            return handler.Subscribe(_dispatcherIndex, subscriber);
        }

        /// <inheritdoc />
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void DispatchChanged() => _dispatchHandler?.Dispatch(_dispatcherIndex);

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static DispatchHandler ThrowUnbound() =>
            throw new InvalidOperationException("The property belongs to a record that is not bound to a table owner; it takes no subscriptions.");
    }

    /// <summary>An event property: <see cref="Dispatch"/> always notifies.</summary>
    public sealed class Event : Reactive, IEvent
    {
        /// <inheritdoc />
        public void Dispatch() => DispatchChanged();
    }

    /// <summary>A boolean property: a write notifies when the value differs; <see cref="Dispatch"/> always does.</summary>
    public sealed class BooleanValue : Reactive, IMutableProperty<bool>, IParameterizedEvent<bool>
    {
        internal bool _value;

        /// <inheritdoc />
        public bool Value
        {
            get => _value;
            set
            {
                if (_value == value)
                {
                    return;
                }

                _value = value;
                DispatchChanged();
            }
        }

        /// <summary>A new value object with the same value and no handler.</summary>
        public static BooleanValue Clone(BooleanValue source) => new() { _value = source._value };

        /// <inheritdoc />
        public void Dispatch(bool value)
        {
            _value = value;
            DispatchChanged();
        }
    }

    /// <summary>An integer property: a write notifies when the value differs; <see cref="Dispatch"/> always does.</summary>
    public sealed class IntegerValue : Reactive, IMutableProperty<int>, IParameterizedEvent<int>
    {
        internal int _value;

        /// <inheritdoc />
        public int Value
        {
            get => _value;
            set
            {
                if (_value == value)
                {
                    return;
                }

                _value = value;
                DispatchChanged();
            }
        }

        /// <summary>A new value object with the same value and no handler.</summary>
        public static IntegerValue Clone(IntegerValue source) => new() { _value = source._value };

        /// <inheritdoc />
        public void Dispatch(int value)
        {
            _value = value;
            DispatchChanged();
        }
    }

    /// <summary>
    /// A float property: a write notifies (and is stored) only when the values are not approximately equal
    /// (<see cref="Comparison.Float"/>), so a write within tolerance keeps the old bits; <see cref="Dispatch"/> always notifies.
    /// </summary>
    public sealed class FloatValue : Reactive, IMutableProperty<float>, IParameterizedEvent<float>
    {
        internal float _value;

        /// <inheritdoc />
        public float Value
        {
            get => _value;
            set
            {
                if (Comparison.Float.Equals(_value, value))
                {
                    return;
                }

                _value = value;
                DispatchChanged();
            }
        }

        /// <summary>A new value object with the same value and no handler.</summary>
        public static FloatValue Clone(FloatValue source) => new() { _value = source._value };

        /// <inheritdoc />
        public void Dispatch(float value)
        {
            _value = value;
            DispatchChanged();
        }
    }

    /// <summary>A text property: a write notifies when the texts differ ordinally; <see cref="Dispatch"/> always does.</summary>
    public sealed class StringValue : Reactive, IMutableProperty<string>, IParameterizedEvent<string>
    {
        internal string _value = string.Empty;

        /// <inheritdoc />
        public string Value
        {
            get => _value;
            set
            {
                if (string.Equals(_value, value, StringComparison.Ordinal))
                {
                    return;
                }

                _value = value;
                DispatchChanged();
            }
        }

        /// <summary>A new value object with the same value and no handler.</summary>
        public static StringValue Clone(StringValue source) => new() { _value = source._value };

        /// <inheritdoc />
        public void Dispatch(string value)
        {
            _value = value;
            DispatchChanged();
        }
    }
}
