using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The target a squad attacks.</summary>
public struct InAttackingComponent : IComponentData
{
    /// <summary>The attacked target.</summary>
    public uint EntityId;

    /// <summary>Whether the target stands inside the attack radius.</summary>
    public bool InsideAttackRadius;
}
