namespace Korframe.Ecs;

/// <summary>
/// A bare 32-bit entity id with no data of its own: the key of every table, query result and net-id map.
/// Ids start at 1 and are never reused within one world; id 0 means "no entity".
/// </summary>
public readonly struct Entity : IEquatable<Entity>, IComparable<Entity>
{
    /// <summary>The entity's number; 0 means no entity.</summary>
    public readonly uint Id;

    /// <summary>Wraps an id; no check against any allocator.</summary>
    public Entity(uint id) => Id = id;

    /// <summary>The entity with id 0, returned wherever a lookup finds no entity.</summary>
    public static Entity Invalid => default;

    /// <summary>True when <see cref="Id"/> is not 0.</summary>
    public bool IsValid => Id != 0;

    /// <summary>
    /// <see cref="Id"/> minus the other id, computed in 32 bits and read as signed: for ids less than
    /// 2^31 apart its sign gives their order.
    /// </summary>
    public int CompareTo(Entity other) => unchecked((int)(Id - other.Id));

    /// <inheritdoc />
    public bool Equals(Entity other) => Id == other.Id;

    /// <summary>True only for a boxed <see cref="Entity"/> with the same id.</summary>
    public override bool Equals(object? obj) => obj is Entity other && other.Id == Id;

    /// <summary>The id reinterpreted as a signed 32-bit integer.</summary>
    public override int GetHashCode() => unchecked((int)Id);

    /// <inheritdoc />
    public override string ToString() => "Entity(" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    public static bool operator ==(Entity left, Entity right) => left.Id == right.Id;

    public static bool operator !=(Entity left, Entity right) => left.Id != right.Id;

    /// <summary>Compares the ids as unsigned numbers.</summary>
    public static bool operator <(Entity left, Entity right) => left.Id < right.Id;

    /// <summary>Compares the ids as unsigned numbers.</summary>
    public static bool operator >(Entity left, Entity right) => left.Id > right.Id;
}
