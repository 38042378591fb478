using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>Marks the centre of the death circle's first phase (the first active one under the death-circle root).</summary>
public sealed class DeathCircleSpawnPoint : SceneComponent
{
}
