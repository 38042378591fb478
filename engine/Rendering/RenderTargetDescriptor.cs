namespace Tolvane.Engine.Rendering;

/// <summary>What a render target is made of. <see cref="DepthBits"/> 0 means no depth buffer; 24 comes with 8 stencil bits.</summary>
public readonly record struct RenderTargetDescriptor(
    int Width,
    int Height,
    RenderTextureFormat Format = RenderTextureFormat.Default,
    int DepthBits = 24,
    FilterMode FilterMode = FilterMode.Bilinear,
    int MsaaSamples = 1);
