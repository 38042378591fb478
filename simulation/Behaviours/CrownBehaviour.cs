using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>A crown dropped by a fallen hero. Replicated: <see cref="Level"/>.</summary>
public sealed class CrownBehaviour : KorframeBehaviour<WorldState>
{
    /// <summary>Levels the crown gives.</summary>
    [NotAuthored]
    public int Level;
}
