using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Units of a squad.</summary>
public struct UnitCountComponent : IComponentData
{
    /// <summary>Units shown.</summary>
    public uint Count;

    /// <summary>Units of a full squad of the type.</summary>
    public uint MaxCount;
}
