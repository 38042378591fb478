using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The squad a neutral-squad spawn point made.</summary>
public struct HasNeutralSquadComponent : IComponentData
{
    /// <summary>The squad the point spawned; 0 when none could be placed.</summary>
    public uint EntityId;
}
