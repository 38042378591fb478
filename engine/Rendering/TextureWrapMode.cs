namespace Tolvane.Engine.Rendering;

/// <summary>What a texture gives outside 0..1.</summary>
public enum TextureWrapMode
{
    Clamp = 0,
    Repeat = 1,
}
