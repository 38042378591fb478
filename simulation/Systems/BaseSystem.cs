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
}
