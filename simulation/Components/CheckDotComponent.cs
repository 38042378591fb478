using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Marks a hero whose test for trailing squads is running.</summary>
public struct CheckDotComponent : IComponentData
{
}
