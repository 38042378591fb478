using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Whether a hero stands inside the death circle.</summary>
public struct DeathCircleTargetComponent : IComponentData
{
    /// <summary>True while the hero is inside the safe circle; starts true.</summary>
    public bool InDeathCircle;
}
