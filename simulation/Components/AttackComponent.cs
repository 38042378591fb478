using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A squad's attack timer.</summary>
public struct AttackComponent : IComponentData
{
    /// <summary>Server time of the squad's next hit; starts at 0.</summary>
    public float AttackNextTime;
}
