using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The speed a hero moves at this tick: the base speed, lowered while stunned.</summary>
public struct SpeedComponent : IComponentData
{
    /// <summary>Speed of this tick.</summary>
    public float Speed;
}
