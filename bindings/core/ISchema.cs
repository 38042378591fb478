namespace Wirelace;

/// <summary>The declared properties of a view model or of the items of a collection.</summary>
public interface ISchema
{
    /// <summary>Appends the key of every declared property to <paramref name="properties"/>, in declaration order.</summary>
    void GetProperties(List<PropertyKey> properties);

    /// <summary>The item schema of the collection property <paramref name="key"/>, or null.</summary>
    ISchema? GetNestedSchema(ref PropertyKey key);
}
