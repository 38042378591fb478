using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Starts one chain of death-circle centres when it sits on a direct child of the death-circle root: the chain is
/// this object's position, then its first child's, then that child's first child's, and so on.
/// </summary>
public sealed class DeathCircleFinishPoint : SceneComponent
{
}
