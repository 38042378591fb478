using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One-tick marker: a squad that turns neutral because its hero is gone.</summary>
public struct MakeNeutralMarkerComponent : IComponentData
{
}
