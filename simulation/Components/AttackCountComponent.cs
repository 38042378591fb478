using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Attacks a squad has made, for the views' effects.</summary>
public struct AttackCountComponent : IComponentData
{
    /// <summary>Attacks made so far.</summary>
    public uint Count;

    /// <summary>The AttackType of the last attack.</summary>
    public int LastAttackType;
}
