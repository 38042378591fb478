namespace Wirelace;

/// <summary>A property's interned path name with its kind: what view models are asked for.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(PropertyKeyJsonConverter))]
public readonly struct PropertyKey : IEquatable<PropertyKey>
{
    /// <summary>Makes the key of <paramref name="id"/> as a property of kind <paramref name="type"/>.</summary>
    public PropertyKey(NameId id, PropertyType type)
    {
        Id = id;
        Type = type;
    }

    /// <summary>Makes the key of the path <paramref name="path"/> (interned) with kind <paramref name="type"/>.</summary>
    public PropertyKey(string path, PropertyType type)
        : this(new NameId(path), type)
    {
    }

    /// <summary>The path name.</summary>
    public NameId Id { get; }

    /// <summary>The kind.</summary>
    public PropertyType Type { get; }

    public static bool operator ==(PropertyKey left, PropertyKey right) => left.Equals(right);

    public static bool operator !=(PropertyKey left, PropertyKey right) => !left.Equals(right);

    /// <summary>Equal when the kinds are equal and then the names are.</summary>
    public bool Equals(PropertyKey other) => Type == other.Type && Id == other.Id;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is PropertyKey other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => unchecked((Id.GetHashCode() * 397) ^ (int)Type);

    /// <inheritdoc />
    public override string ToString() => $"{Id} ({Type})";
}
