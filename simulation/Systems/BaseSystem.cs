using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The base of the game's systems: one step of a match tick, run by <see cref="GameLogic"/>.</summary>
public abstract class BaseSystem : IBaseSystem<WorldState>
{
    private readonly string _typeName;

    /// <summary>Takes the run-time class name of the system.</summary>
    protected BaseSystem()
    {
        _typeName = GetType().Name;
    }

    /// <summary>The run-time class name of the system.</summary>
    public string TypeName => _typeName;

    /// <summary>Runs the system once for one tick of <paramref name="gs"/>; <paramref name="delta"/> is the tick length.</summary>
    public virtual void Execute(WorldState gs, float delta) => InternalExecute(gs, delta);

    /// <summary>The system's work for one tick.</summary>
    protected abstract void InternalExecute(WorldState gs, float delta);

    /// <summary>
    /// The opening of every authority system that visits a query: false on a world without authority (the query is
    /// left as it was) or when <paramref name="query"/>, updated now, finds nothing; otherwise true with its entities
    /// in ascending id order, valid until the query is next updated. Allocation-free.
    /// </summary>
    protected static bool TryGetAuthorityEntities(WorldState gs, IEntityQuery query, out EntitySegment entities)
    {
        if (!gs.HasAuthority)
        {
            entities = default;
            return false;
        }

        query.Update();
        entities = query.GetEntities();
        return entities.Count > 0;
    }
}
