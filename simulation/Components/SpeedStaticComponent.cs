using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The base speed of a hero's type.</summary>
public struct SpeedStaticComponent : IComponentData
{
    /// <summary>Base speed.</summary>
    public float Speed;
}
