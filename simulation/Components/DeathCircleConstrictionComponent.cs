using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The running constriction of the death circle.</summary>
public struct DeathCircleConstrictionComponent : IComponentData
{
    /// <summary>Server time the constriction starts.</summary>
    public float ConstrictionStartTime;

    /// <summary>Server time the constriction ends.</summary>
    public float ConstrictionFinishTime;
}
