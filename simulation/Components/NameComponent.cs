using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A hero's display name. Replicated.</summary>
public struct NameComponent : IComponentData
{
    /// <summary>The player's name; "<null>" when none was given.</summary>
    public string? Name;
}
