using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A hero's level. Replicated.</summary>
public struct LevelComponent : IComponentData
{
    /// <summary>Current level.</summary>
    public int Level;
}
