using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One-tick marker: a squad whose state was set since the last clean-up.</summary>
public struct ChangeStateMarkerComponent : IComponentData
{
}
