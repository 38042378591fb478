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

    /// <summary>
    /// The sameness rule of a typed property, a static member so that the setter's comparison is inlined for every
    /// property type (each rule is a struct, so each property type gets its own compiled setter).
    /// </summary>
    public interface IValueEquality<in T>
    {
        /// <summary>Whether writing <paramref name="next"/> over <paramref name="current"/> changes nothing.</summary>
        static abstract bool Same(T current, T next);
    }

    /// <summary>
    /// A typed property: a write notifies (and is stored) only when <typeparamref name="TEquality"/> says the value
    /// changed; <see cref="Dispatch"/> always stores and notifies.
    /// </summary>
    public abstract class TypedValue<T, TEquality> : Reactive, IMutableProperty<T>, IParameterizedEvent<T>
        where TEquality : struct, IValueEquality<T>
    {
        internal T _value = default!;

        /// <inheritdoc />
        public T Value
        {
            get => _value;
            set
            {
                if (TEquality.Same(_value, value))
                {
                    return;
                }

                _value = value;
                DispatchChanged();
            }
        }

        /// <inheritdoc />
        public void Dispatch(T value)
        {
            _value = value;
            DispatchChanged();
        }
    }

    /// <summary>Equal booleans, integers and the like are the same.</summary>
    public readonly struct ExactEquality : IValueEquality<bool>, IValueEquality<int>
    {
        /// <inheritdoc />
        public static bool Same(bool current, bool next) => current == next;

        /// <inheritdoc />
        public static bool Same(int current, int next) => current == next;
    }

    /// <summary>Floats are the same when approximately equal (<see cref="Comparison.Float"/>), so a write within tolerance keeps the old bits.</summary>
    public readonly struct FloatEquality : IValueEquality<float>
    {
        /// <inheritdoc />
        public static bool Same(float current, float next) => Comparison.Float.Equals(current, next);
    }

    /// <summary>Texts are the same when ordinally equal.</summary>
    public readonly struct OrdinalEquality : IValueEquality<string>
    {
        /// <inheritdoc />
        public static bool Same(string current, string next) => string.Equals(current, next, StringComparison.Ordinal);
    }

    /// <summary>A boolean property: a write notifies when the value differs; <see cref="TypedValue{T, TEquality}.Dispatch"/> always does.</summary>
    public sealed class BooleanValue : TypedValue<bool, ExactEquality>
    {
        /// <summary>A new value object with the same value and no handler.</summary>
        public static BooleanValue Clone(BooleanValue source) => new() { _value = source._value };
    }

    /// <summary>An integer property: a write notifies when the value differs; <see cref="TypedValue{T, TEquality}.Dispatch"/> always does.</summary>
    public sealed class IntegerValue : TypedValue<int, ExactEquality>
    {
        /// <summary>A new value object with the same value and no handler.</summary>
        public static IntegerValue Clone(IntegerValue source) => new() { _value = source._value };
    }

    /// <summary>
    /// A float property: a write notifies (and is stored) only when the values are not approximately equal
    /// (<see cref="Comparison.Float"/>), so a write within tolerance keeps the old bits; <see cref="TypedValue{T, TEquality}.Dispatch"/>
    /// always notifies.
    /// </summary>
    public sealed class FloatValue : TypedValue<float, FloatEquality>
    {
        /// <summary>A new value object with the same value and no handler.</summary>
        public static FloatValue Clone(FloatValue source) => new() { _value = source._value };
    }

    /// <summary>A text property: a write notifies when the texts differ ordinally; <see cref="TypedValue{T, TEquality}.Dispatch"/> always does.</summary>
    public sealed class StringValue : TypedValue<string, OrdinalEquality>
    {
        public StringValue()
        {
            _value = string.Empty;
        }

        /// <summary>A new value object with the same value and no handler.</summary>
        public static StringValue Clone(StringValue source) => new() { _value = source._value };
    }
}
