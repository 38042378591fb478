using Korframe.Ecs;

namespace Tolvane.Client.View;

/// <summary>
/// What one follower of a world table tells its <see cref="CollectionUpdater{T}"/>: which table drives it, which rows
/// qualify, and how a view is made, refreshed and released. <c>entityIndex</c> is the row of the entity in the table
/// returned by <see cref="GetTable"/> this frame, so the follower may read the row's component by position.
/// </summary>
/// <typeparam name="T">The view type.</typeparam>
public interface IUpdateImplementer<T> : IDisposable
{
    /// <summary>The table whose rows drive the views; null skips the frame.</summary>
    ITable? GetTable();

    /// <summary>Makes the view of an entity, or refuses for now.</summary>
    CreationResult<T> Factory(uint entityId, int entityIndex);

    /// <summary>Refreshes one view from the world.</summary>
    void Update(uint entityId, int entityIndex, T viewElement);

    /// <summary>Releases one view (back to a pool, destroyed or reset).</summary>
    void Dispose(uint entityId, T viewElement);

    /// <summary>Whether the entity of this row qualifies for a view now.</summary>
    bool HasEntityWithId(uint entityId, int entityIndex);
}
