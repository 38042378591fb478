using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// One glyph of a font face at one pixel size: advance, offset of its box from the line's top-left (pixels, y down),
/// box size in pixels and its texture rectangle in the atlas (v upwards).
/// </summary>
public readonly record struct UIGlyph(int Codepoint, float Advance, float OffsetX, float OffsetY, float Width, float Height, Vector2 UvMin, Vector2 UvMax);
