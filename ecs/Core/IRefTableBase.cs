namespace Korframe.Ecs;

/// <summary>A reference component table reached with a component type known only at run time.</summary>
public interface IRefTableBase : ITable
{
    /// <summary>
    /// Stores <paramref name="data"/> for the entity as the table's component type (insert or overwrite).
    /// Fails with <see cref="InvalidCastException"/> for an object of another type; nothing is stored then.
    /// </summary>
    void AddComponentDynamic(Entity entity, IComponentData data);
}
