using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A hero's mana. Replicated.</summary>
public struct ManaComponent : IComponentData
{
    /// <summary>Current mana.</summary>
    public float Mana;

    /// <summary>Maximum mana.</summary>
    public float MaxMana;

    /// <summary>Server time of the next regeneration step.</summary>
    public float RegenNextTime;
}
