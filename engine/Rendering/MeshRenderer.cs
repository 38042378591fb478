namespace Tolvane.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> at its object's placement, sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    /// <inheritdoc />
    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    /// <inheritdoc />
    public override Mesh? GetDrawMesh() => Mesh;
}
