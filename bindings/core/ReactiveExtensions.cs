namespace Wirelace;

/// <summary>Subscribing actions and reading or comparing values of observables.</summary>
public static class ReactiveExtensions
{
    /// <summary>Runs <paramref name="action"/> on every notice of <paramref name="reactive"/> (not at subscription time).</summary>
    public static IDisposable Subscribe(this IReactive reactive, Action action)
    {
        ArgumentNullException.ThrowIfNull(reactive);
        return reactive.Subscribe(new AnonymousSubscriber(action));
    }

    /// <summary>
    /// Runs <paramref name="action"/> on every notice of <paramref name="property"/> with the value read at that moment
    /// (not at subscription time). A notice allocates nothing.
    /// </summary>
    public static IDisposable Subscribe<T>(this IProperty<T> property, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(property);
        return property.Subscribe(new ValueSubscriber<T>(property, action));
    }

    /// <summary>The value when <paramref name="reactive"/> is an <see cref="IProperty{T}"/>, else <paramref name="defaultValue"/> (also for null).</summary>
    public static T GetValueOrDefault<T>(this IReactive? reactive, T defaultValue) => reactive is IProperty<T> property ? property.Value : defaultValue;

    /// <summary>Writes <paramref name="value"/>.</summary>
    public static void SetValue<T>(this IMutableProperty<T> property, T value)
    {
        ArgumentNullException.ThrowIfNull(property);
        property.Value = value;
    }

    /// <summary>
    /// Whether the property holds <paramref name="value"/>, for the four value kinds only: booleans and integers equal,
    /// floats approximately equal (<see cref="Comparison.Float"/>), texts ordinally equal; false in every other case.
    /// </summary>
    public static bool EqualsValue<T>(this IProperty<T>? property, T value)
    {
        switch (property)
        {
            case IProperty<bool> boolean when value is bool b:
                return boolean.Value == b;
            case IProperty<int> integer when value is int i:
                return integer.Value == i;
            case IProperty<float> single when value is float f:
                return Comparison.Float.Equals(single.Value, f);
            case IProperty<string> text when value is string s:
                return Comparison.String.Equals(text.Value, s);
            default:
                return false;
        }
    }

    /// <summary>Passes the property's current value to an action; a state-holding subscriber so a notice makes no closure.</summary>
    internal sealed class ValueSubscriber<T> : ISubscriber
    {
        private readonly IProperty<T> _property;
        private readonly Action<T>? _action;

        public ValueSubscriber(IProperty<T> property, Action<T>? action)
        {
            _property = property;
            _action = action;
        }

        public void OnChanged() => _action?.Invoke(_property.Value);

        public override string ToString() => _action is null ? "ValueSubscriber" : $"ValueSubscriber ({_action.Method.DeclaringType?.Name}.{_action.Method.Name})";
    }
}
