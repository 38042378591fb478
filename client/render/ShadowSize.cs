namespace Tolvane.Client.Render;

/// <summary>Width and height of the square shadow map; the value is the size in texels.</summary>
public enum ShadowSize
{
    _256 = 256,
    _512 = 512,
    _1024 = 1024,
    _2048 = 2048,
    _4096 = 4096,
    _8192 = 8192,
    _16384 = 16384,
}
