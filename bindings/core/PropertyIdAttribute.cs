namespace Wirelace;

/// <summary>For the editor: names the field that holds the kind of the property this id field names. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class PropertyIdAttribute : Attribute
{
    /// <summary>Marks the field, naming the kind field.</summary>
    public PropertyIdAttribute(string typeField) => TypeField = typeField;

    /// <summary>The name of the field that holds the property kind.</summary>
    public string TypeField { get; }
}
