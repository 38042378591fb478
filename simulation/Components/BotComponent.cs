using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Marks the user entity of a bot.</summary>
public struct BotComponent : IComponentData
{
}
