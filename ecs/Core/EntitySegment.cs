namespace Korframe.Ecs;

/// <summary>
/// A view of a query's result (the query's own array, not a copy), valid until the query's next
/// <see cref="IEntityQuery.Update"/>.
/// </summary>
public readonly struct EntitySegment
{
    private readonly Entity[] _entities;

    internal EntitySegment(Entity[] entities, int count)
    {
        _entities = entities;
        Count = count;
    }

    /// <summary>Number of result entities.</summary>
    public int Count { get; }

    /// <summary>The index-th result entity, ascending by id. Not checked against <see cref="Count"/>.</summary>
    public Entity this[int index] => _entities[index];
}
