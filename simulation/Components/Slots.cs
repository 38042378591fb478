using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A hero's squad slots, one per anchor of its ring. Replicated.</summary>
public struct Slots : IComponentData
{
    /// <summary>The squad entity in each slot, 0 when free; the row owns the array.</summary>
#pragma warning disable CA1819 // the row owns its array, which systems write in place
    public uint[]? SlotSquadAssociation;
#pragma warning restore CA1819
}
