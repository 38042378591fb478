using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// The hero's input component: the sample applied this tick and the user entity that controls the hero. Its
/// per-tick handler does nothing; the input systems write and read it.
/// </summary>
public sealed class InputCapture : KorframeBehaviour<WorldState>
{
    /// <summary>The input applied this tick (written by the input application step on every world).</summary>
    [NotAuthored]
    public InputSample Sample;

    /// <summary>The user entity that controls the hero, as the authority numbers it. Replicated.</summary>
    [NotAuthored]
    public uint Controller;
}
