using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Heroes killed by the squads of a user.</summary>
public struct KillCounterComponent : IComponentData
{
    /// <summary>Heroes killed by the user's squads; starts at 0.</summary>
    public uint KillCharacterCounter;
}
