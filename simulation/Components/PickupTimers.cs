using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A hero's four capture timers over neutral squads. Replicated.</summary>
public struct PickupTimers : IComponentData
{
#pragma warning disable CA1819 // the row owns its arrays, which systems write in place
    /// <summary>Tick at which each capture timer fires; 4 entries.</summary>
    public uint[]? PickupTick;

    /// <summary>The neutral squad of each timer, 0 when free; 4 entries.</summary>
    public uint[]? TimerTargets;
#pragma warning restore CA1819
}
