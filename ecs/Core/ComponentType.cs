namespace Korframe.Ecs;

/// <summary>The index of a component type's table in its table manager; index 0 is never a table.</summary>
public readonly struct ComponentType : IEquatable<ComponentType>
{
    /// <summary>The table's index in its manager, 1 and up in order of first use.</summary>
    public readonly ushort TableIndex;

    /// <summary>Wraps a table index.</summary>
    public ComponentType(ushort tableIndex) => TableIndex = tableIndex;

    /// <inheritdoc />
    public bool Equals(ComponentType other) => TableIndex == other.TableIndex;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is ComponentType other && other.TableIndex == TableIndex;

    /// <inheritdoc />
    public override int GetHashCode() => TableIndex;

    public static bool operator ==(ComponentType left, ComponentType right) => left.TableIndex == right.TableIndex;

    public static bool operator !=(ComponentType left, ComponentType right) => left.TableIndex != right.TableIndex;
}
