namespace Tolvane.Engine.Rendering;

/// <summary>Blending of one draw; compared by value, so a backend keeps one device state per distinct value.</summary>
public readonly record struct BlendState(
    bool Enabled,
    BlendFactor SourceColor,
    BlendFactor DestinationColor,
    BlendFactor SourceAlpha,
    BlendFactor DestinationAlpha,
    BlendOperation Operation = BlendOperation.Add)
{
    public static BlendState Opaque => new(false, BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero);

    public static BlendState AlphaBlend => new(true, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha);

    public static BlendState Additive => new(true, BlendFactor.SrcAlpha, BlendFactor.One, BlendFactor.One, BlendFactor.One);
}

/// <summary>Depth test and write of one draw.</summary>
public readonly record struct DepthState(CompareFunction Test, bool Write)
{
    public static DepthState LessEqual => new(CompareFunction.LessEqual, true);

    public static DepthState ReadOnly => new(CompareFunction.LessEqual, false);

    public static DepthState None => new(CompareFunction.Always, false);
}

/// <summary>Stencil test and write of one draw; <see cref="Enabled"/> false leaves the stencil buffer alone.</summary>
public readonly record struct StencilState(
    bool Enabled,
    int Reference,
    int ReadMask,
    int WriteMask,
    CompareFunction Compare,
    StencilOperation Pass,
    StencilOperation Fail,
    StencilOperation DepthFail)
{
    public static StencilState Off => new(false, 0, 255, 255, CompareFunction.Always, StencilOperation.Keep, StencilOperation.Keep, StencilOperation.Keep);
}

/// <summary>The whole fixed-function state of one draw, resolved from a pass and its material.</summary>
public readonly record struct RenderState(BlendState Blend, DepthState Depth, CullMode Cull, StencilState Stencil)
{
    public static RenderState Default => new(BlendState.Opaque, DepthState.LessEqual, CullMode.Back, StencilState.Off);
}
