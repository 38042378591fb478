using System.Globalization;

namespace Wirelace;

/// <summary>A required property is not declared (with that kind) by the view model asked.</summary>
public sealed class BindingNotFoundException : Exception
{
    /// <summary>Makes the error for the property <paramref name="id"/> of kind <paramref name="type"/>.</summary>
    public BindingNotFoundException(NameId id, PropertyType type)
        : base(string.Format(CultureInfo.InvariantCulture, "Property '{0}' of type {1} not found", id, type))
    {
        Id = id;
        Type = type;
    }

    /// <summary>The property's path name.</summary>
    public NameId Id { get; }

    /// <summary>The kind asked for.</summary>
    public PropertyType Type { get; }
}
