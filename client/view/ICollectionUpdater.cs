namespace Tolvane.Client.View;

/// <summary>The views of one follower, kept in step with a world table once per frame.</summary>
/// <typeparam name="T">The view type.</typeparam>
public interface ICollectionUpdater<T>
{
    /// <summary>Reconciles the stored views with the follower's table.</summary>
    void ProcessUpdate(IUpdateImplementer<T> updater);

    /// <summary>Releases every stored view through the follower; the collection can be used again afterwards.</summary>
    void Dispose(IUpdateImplementer<T> updater);

    /// <summary>The view of a stored entity, or default (with a warning) when the entity has none.</summary>
    T? GetById(uint entityId);
}
