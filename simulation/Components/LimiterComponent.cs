using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The square of a squad's hero's limiter radius.</summary>
public struct LimiterComponent : IComponentData
{
    /// <summary>Squared limiter radius.</summary>
    public float SqrRadius;
}
