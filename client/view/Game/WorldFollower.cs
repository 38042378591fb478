using Korframe.Ecs;
using Tolvane.Simulation;

namespace Tolvane.Client.View;

/// <summary>
/// The common part of the followers of a match world: a collection of views kept in step with one table, opened
/// once the match view knows the local hero (unless the follower shows from the first frame), and released on
/// disposal. A follower may also wait for its windows or camera each frame.
/// </summary>
/// <typeparam name="T">The view type.</typeparam>
public abstract class WorldFollower<T> : IUpdateImplementer<T>
{
    private readonly CollectionUpdater<T> _collectionUpdater = new(10);
    private readonly bool _gated;
    private bool _initialized;

    /// <summary>A follower that waits for the local hero when <paramref name="gated"/>.</summary>
    protected WorldFollower(bool gated = true) => _gated = gated;

    /// <summary>The views shown, by entity id.</summary>
    public CollectionUpdater<T> Views => _collectionUpdater;

    /// <summary>The world of the current frame.</summary>
    protected WorldState World { get; private set; } = null!;

    /// <summary>The local hero's entity id (0 before initialisation).</summary>
    protected uint LocalCharacterEntity { get; private set; }

    /// <summary>Whether the frame's views may be reconciled now (its windows and camera exist).</summary>
    protected virtual bool CanFollow => true;

    /// <summary>Stores the local hero and opens the gate.</summary>
    public void InitializeForCharacter(uint localCharacterEntity)
    {
        LocalCharacterEntity = localCharacterEntity;
        _initialized = true;
    }

    /// <summary>Reconciles the views with this frame's world, when open.</summary>
    public void UpdateWorldState(WorldState worldState)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        if (_gated && !_initialized)
        {
            return;
        }

        World = worldState;
        if (CanFollow)
        {
            _collectionUpdater.ProcessUpdate(this);
            AfterUpdate(worldState);
        }
    }

    /// <summary>Releases every view, then what the follower holds besides.</summary>
    public void Dispose()
    {
        _collectionUpdater.Dispose(this);
        OnDispose();
        GC.SuppressFinalize(this);
    }

    public abstract ITable? GetTable();

    public abstract bool HasEntityWithId(uint entityId, int entityIndex);

    public abstract CreationResult<T> Factory(uint entityId, int entityIndex);

    public abstract void Update(uint entityId, int entityIndex, T viewElement);

    public abstract void Dispose(uint entityId, T viewElement);

    /// <summary>Runs after the views were reconciled.</summary>
    protected virtual void AfterUpdate(WorldState worldState)
    {
    }

    /// <summary>Releases what the follower holds besides its views.</summary>
    protected virtual void OnDispose()
    {
    }
}
