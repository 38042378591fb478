namespace Wirelace;

/// <summary>For the editor: names the field that holds the collection binding this field's key belongs to. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class CollectionKeyAttribute : Attribute
{
    /// <summary>Marks the field, naming the collection binding field.</summary>
    public CollectionKeyAttribute(string collectionField) => CollectionField = collectionField;

    /// <summary>The name of the field that holds the collection binding.</summary>
    public string CollectionField { get; }
}
