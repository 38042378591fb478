using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One-tick marker: a squad that hit this tick.</summary>
public struct MakeDamageMarkerComponent : IComponentData
{
}
