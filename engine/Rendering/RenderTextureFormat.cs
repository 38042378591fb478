namespace Tolvane.Engine.Rendering;

/// <summary>Pixel formats of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel RGBA.</summary>
    Default = 0,

    /// <summary>The default high-dynamic-range format: 16-bit float RGBA.</summary>
    DefaultHdr = 1,

    /// <summary>Packed 11-11-10 bit float RGB.</summary>
    Rgb111110Float = 2,

    /// <summary>Depth only, sampled as a shadow map.</summary>
    Shadowmap = 3,
}
