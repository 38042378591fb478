using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Counters of a hero's mission commands; they only grow. Replicated.</summary>
public struct MissionAttemptComponent : IComponentData
{
    /// <summary>Commands that started a mission.</summary>
    public int Success;

    /// <summary>Commands refused for lack of mana.</summary>
    public int NotEnoughMana;
}
