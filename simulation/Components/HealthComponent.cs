using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Hit points of a hero or a squad. Replicated.</summary>
public struct HealthComponent : IComponentData
{
    /// <summary>Current hit points.</summary>
    public float Hp;

    /// <summary>Maximum hit points.</summary>
    public float MaxHp;
}
