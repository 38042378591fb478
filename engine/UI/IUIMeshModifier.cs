namespace Tolvane.Engine.UI;

/// <summary>
/// Implemented by components that rewrite the mesh of the graphic on their object after it was built (a shadow,
/// a gradient, a custom fill). Called in component order during the canvas rebuild, only when the mesh is rebuilt.
/// </summary>
public interface IUIMeshModifier
{
    /// <summary>Changes <paramref name="mesh"/> in place; keep indices within the vertex count.</summary>
    void ModifyMesh(UIGraphic graphic, UIMesh mesh);
}
