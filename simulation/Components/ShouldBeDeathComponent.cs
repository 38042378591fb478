using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Added to a hero or squad on death.</summary>
public struct ShouldBeDeathComponent : IComponentData
{
    /// <summary>The entity whose hit killed it; 0 when none.</summary>
    public uint KillerEntityId;
}
