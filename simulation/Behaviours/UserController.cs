using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Marks the scene object of a user (one per player, bots included).</summary>
public sealed class UserController : KorframeBehaviour<WorldState>
{
}
