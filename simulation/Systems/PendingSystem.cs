using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Holds the place of a game-rule step in the tick order until the rule itself is built: it does nothing. Each one is
/// replaced in place in <see cref="GameLogic"/> by the system it names.
/// </summary>
internal sealed class PendingSystem : IBaseSystem<WorldState>
{
    /// <summary>A placeholder for the system named <paramref name="name"/>.</summary>
    public PendingSystem(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The name of the system whose place this holds.</summary>
    public string Name { get; }

    /// <summary>Does nothing.</summary>
    public void Execute(WorldState gs, float delta)
    {
    }
}
