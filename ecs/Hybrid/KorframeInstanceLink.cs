using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// Leads from a collider's object inside a template to the head of the object it belongs to, so a physics query
/// can find the entity behind a collider. Authored; the program never writes it.
/// </summary>
public sealed class KorframeInstanceLink : SceneComponent
{
    /// <summary>The head of the object this collider belongs to.</summary>
    public KorframeInstance? KorframeInstance;

    /// <summary>Authored state only.</summary>
    protected override bool IsReusable => true;
}
