namespace Tolvane.Engine.UI;

/// <summary>
/// One font face rasterised at one pixel size: its glyphs by codepoint, line metrics and atlas texture. Codepoints
/// it lacks draw as <see cref="Fallback"/>. Lookups allocate nothing.
/// </summary>
public sealed class UIFont
{
    private readonly Dictionary<int, UIGlyph> _glyphs;

    /// <summary>Makes a face from its glyphs; <paramref name="fallbackCodepoint"/> must be among them.</summary>
    public UIFont(string name, int pixelSize, float lineHeight, float ascent, UITexture atlas, IEnumerable<UIGlyph> glyphs, int fallbackCodepoint)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(glyphs);
        Name = name ?? string.Empty;
        PixelSize = pixelSize;
        LineHeight = lineHeight;
        Ascent = ascent;
        Atlas = atlas;
        _glyphs = new Dictionary<int, UIGlyph>();
        foreach (UIGlyph glyph in glyphs)
        {
            _glyphs[glyph.Codepoint] = glyph;
        }

        if (!_glyphs.TryGetValue(fallbackCodepoint, out UIGlyph fallback))
        {
            throw new ArgumentException($"The font '{Name}' lacks its fallback glyph U+{fallbackCodepoint:X4}.", nameof(fallbackCodepoint));
        }

        Fallback = fallback;
    }

    /// <summary>Name of the face for logs.</summary>
    public string Name { get; }

    /// <summary>The pixel size it was rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>Distance between baselines of single-spaced lines, pixels.</summary>
    public float LineHeight { get; }

    /// <summary>Distance from a line's top to its baseline, pixels.</summary>
    public float Ascent { get; }

    /// <summary>The atlas texture the glyph rectangles refer to.</summary>
    public UITexture Atlas { get; }

    /// <summary>The glyph drawn for codepoints the face lacks.</summary>
    public UIGlyph Fallback { get; }

    /// <summary>Number of glyphs the face has.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>Whether the face has its own glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The glyph of <paramref name="codepoint"/>, or the fallback.</summary>
    public UIGlyph GetGlyph(int codepoint) => _glyphs.TryGetValue(codepoint, out UIGlyph glyph) ? glyph : Fallback;
}
