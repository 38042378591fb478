using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>A place bots walk to while patrolling: a plain marker whose object's position is read where it stands.</summary>
public sealed class BotPatrolPoint : SceneComponent
{
}
