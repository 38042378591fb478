using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Marks heroes and squads that can be chased and attacked.</summary>
public sealed class TargetBehaviour : KorframeBehaviour<WorldState>
{
    /// <summary>No state of its own beyond the base's, which resets.</summary>
    protected override bool IsReusable => true;
}
