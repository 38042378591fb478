namespace Wirelace;

/// <summary>For the editor: the property this field names has a fixed kind. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class PropertyTypeAttribute : Attribute
{
    /// <summary>Marks the field with the kind <paramref name="type"/>.</summary>
    public PropertyTypeAttribute(PropertyType type) => Type = type;

    /// <summary>The fixed kind.</summary>
    public PropertyType Type { get; }
}
