using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Marks a squad that stands outside its hero's limiter radius.</summary>
public struct OutOfLimiterComponent : IComponentData
{
}
