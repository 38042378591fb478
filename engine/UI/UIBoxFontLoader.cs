using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A font without a file, for headless use: every glyph is a box 0.6 of the size wide (bold 0.7), lines are the
/// size high, and only codepoints below <see cref="LastCodepoint"/> exist ('?' is the fallback). Layout code can be
/// checked against these exact metrics.
/// </summary>
internal sealed class UIBoxFontLoader : IUIFontLoader
{
    internal const int LastCodepoint = 0x500;

    private readonly UITexture _atlas = new("box-font", 1, 1);

    public UIBoxFontLoader()
    {
        _atlas.SetPixel(0, 0, UIColor.White);
        _atlas.Apply();
    }

    public UIFont Load(bool bold, int pixelSize)
    {
        float advance = pixelSize * (bold ? 0.7f : 0.6f);
        var glyphs = new List<UIGlyph>();
        for (int c = 32; c < LastCodepoint; c++)
        {
            bool blank = c == ' ';
            glyphs.Add(new UIGlyph(c, advance, 0f, 0f, blank ? 0f : advance, blank ? 0f : pixelSize, Vector2.Zero, Vector2.One));
        }

        return new UIFont(bold ? "box-bold" : "box", pixelSize, pixelSize, pixelSize * 0.8f, _atlas, glyphs, '?');
    }
}
