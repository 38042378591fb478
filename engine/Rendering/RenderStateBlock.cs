namespace Tolvane.Engine.Rendering;

/// <summary>Parts of a pass's render state that a draw call replaces; the rest comes from the pass.</summary>
public struct RenderStateBlock
{
    /// <summary>Replaces only the blending when set.</summary>
    public BlendState? Blend;

    /// <summary>Replaces only the depth state when set.</summary>
    public DepthState? Depth;

    /// <summary>Replaces only the stencil state when set.</summary>
    public StencilState? Stencil;

    /// <summary>The pass's state with the overridden parts replaced.</summary>
    public readonly RenderState Apply(in RenderState state) =>
        new(Blend ?? state.Blend, Depth ?? state.Depth, state.Cull, Stencil ?? state.Stencil);
}
