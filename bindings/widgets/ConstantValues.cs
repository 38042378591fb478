using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// A small view model of fixed values of one kind, authored by position: <c>_ids[i]</c> names <c>_values[i]</c>. The
/// values never change, never notify and cannot be written (they are not mutable properties).
/// </summary>
public abstract class ConstantValues<T> : ViewModelBase, ISchema
{
    private readonly PropertyType _type;

    [Authored]
    private NameId[] _ids = Array.Empty<NameId>();

    [Authored]
    private T[] _values = Array.Empty<T>();

    private ConstantValue[]? _constants;

    /// <summary>Makes the component for kind <paramref name="type"/>.</summary>
    protected ConstantValues(PropertyType type) => _type = type;

    /// <inheritdoc />
    public override ISchema Schema => this;

    /// <summary>Sets the authored names and values; before the first lookup (template building).</summary>
    public void SetValues(NameId[] ids, T[] values)
    {
        ArgumentNullException.ThrowIfNull(ids);
        ArgumentNullException.ThrowIfNull(values);
        _ids = ids;
        _values = values;
        _constants = null;
    }

    /// <summary>The constant of the first id equal to the key's, when the key's kind is this component's; else null.</summary>
    public override IReactive? LookupProperty(ref PropertyKey key)
    {
        ConstantValue[] constants = _constants ??= MakeConstants();
        if (key.Type != _type)
        {
            return null;
        }

        for (int i = 0; i < _ids.Length; i++)
        {
            if (_ids[i] == key.Id)
            {
                return constants[i];
            }
        }

        return null;
    }

    /// <inheritdoc />
    public void GetProperties(List<PropertyKey> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        for (int i = 0; i < _ids.Length; i++)
        {
            properties.Add(new PropertyKey(_ids[i], _type));
        }
    }

    /// <inheritdoc />
    public ISchema? GetNestedSchema(ref PropertyKey key) => null;

    private ConstantValue[] MakeConstants()
    {
        var constants = new ConstantValue[_ids.Length];
        for (int i = 0; i < constants.Length; i++)
        {
            constants[i] = new ConstantValue(i < _values.Length ? _values[i] : default!);
        }

        return constants;
    }

    /// <summary>One fixed value: readable, never notifying; subscribing gives no handle.</summary>
    public sealed class ConstantValue : IProperty<T>
    {
        internal ConstantValue(T value) => Value = value;

        /// <inheritdoc />
        public T Value { get; }

        /// <summary>Records nothing and answers no handle: no notice will ever come.</summary>
        public IDisposable Subscribe(ISubscriber subscriber) => null!;
    }
}
