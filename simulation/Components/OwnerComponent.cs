using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The user that owns a hero or a squad; absent on neutral squads. Replicated.</summary>
public struct OwnerComponent : IComponentData
{
    /// <summary>The owning user entity.</summary>
    public uint EntityId;
}
