using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The chase and attack radii of a squad's current state.</summary>
public struct RadiusStaticComponent : IComponentData
{
    /// <summary>Chase radius.</summary>
    public float ChaseRadius;

    /// <summary>Attack radius.</summary>
    public float AttackRadius;
}
