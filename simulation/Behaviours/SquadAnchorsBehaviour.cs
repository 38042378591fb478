using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// The ring of a hero's squad anchors: one anchor transform per squad slot, children of this object, so turning the
/// ring turns every anchor.
/// </summary>
public sealed class SquadAnchorsBehaviour : KorframeBehaviour<WorldState>
{
    /// <summary>The anchor transforms in slot order (authored in the template).</summary>
    public Transform[] SquadAnchors = Array.Empty<Transform>();
}
