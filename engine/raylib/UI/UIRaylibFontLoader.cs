using System.Numerics;
using Raylib_cs;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// Rasterises the shipped TTF faces with the window's font loader at each pixel size asked for: Latin (Basic,
/// Latin-1, Extended-A), Cyrillic, common punctuation and arrows, with U+FFFD (else '?') for anything else. Needs
/// the window open. Missing font files fail at construction, naming the file.
/// </summary>
public sealed class UIRaylibFontLoader : IUIFontLoader, IDisposable
{
    /// <summary>The regular face under the assets folder.</summary>
    public const string RegularFile = "fonts/DejaVuSans.ttf";

    /// <summary>The bold face under the assets folder.</summary>
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string _regularPath;
    private readonly string _boldPath;
    private readonly List<Font> _loaded = new();

    /// <summary>Checks that both files exist; throws <see cref="FileNotFoundException"/> naming the first missing one.</summary>
    public UIRaylibFontLoader(string regularPath, string boldPath)
    {
        _regularPath = RequireFile(regularPath);
        _boldPath = RequireFile(boldPath);
    }

    /// <summary>A loader over the fonts shipped in <paramref name="assetsRoot"/> (the program's assets folder by default).</summary>
    public static UIRaylibFontLoader FromAssets(string? assetsRoot = null)
    {
        string root = assetsRoot ?? Resources.DefaultRoot;
        return new UIRaylibFontLoader(Path.Combine(root, RegularFile), Path.Combine(root, BoldFile));
    }

    /// <summary>The codepoints every face is loaded with.</summary>
    public static ReadOnlySpan<int> LoadedCodepoints => Codepoints;

    /// <inheritdoc/>
    public unsafe UIFont Load(bool bold, int pixelSize)
    {
        string path = bold ? _boldPath : _regularPath;
        Font font = RaylibApi.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            throw new InvalidOperationException($"The font file '{path}' could not be read at size {pixelSize}.");
        }

        _loaded.Add(font);
        RaylibApi.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        float width = font.Texture.Width, height = font.Texture.Height;
        int padding = font.GlyphPadding;
        var glyphs = new List<UIGlyph>(font.GlyphCount);
        float ascent = pixelSize * 0.8f;
        bool hasReplacement = false;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            float x0 = rec.X - padding, y0 = rec.Y - padding;
            float x1 = rec.X + rec.Width + padding, y1 = rec.Y + rec.Height + padding;
            glyphs.Add(new UIGlyph(
                info.Value,
                info.AdvanceX != 0 ? info.AdvanceX : rec.Width,
                info.OffsetX - padding,
                info.OffsetY - padding,
                rec.Width + (2 * padding),
                rec.Height + (2 * padding),
                new Vector2(x0 / width, 1f - (y1 / height)),
                new Vector2(x1 / width, 1f - (y0 / height))));

            // The capital H stands on the baseline: its top offset plus its height is the ascent.
            if (info.Value == 'H')
            {
                ascent = info.OffsetY + rec.Height;
            }

            hasReplacement |= info.Value == 0xFFFD;
        }

        UITexture atlas = UITexture.FromNative($"{Path.GetFileNameWithoutExtension(path)}-{pixelSize}", font.Texture.Width, font.Texture.Height, font.Texture.Id);
        return new UIFont(Path.GetFileNameWithoutExtension(path), pixelSize, pixelSize, ascent, atlas, glyphs, hasReplacement ? 0xFFFD : '?');
    }

    /// <summary>Unloads every face loaded so far. Call before the window closes.</summary>
    public void Dispose()
    {
        foreach (Font font in _loaded)
        {
            RaylibApi.UnloadFont(font);
        }

        _loaded.Clear();
    }

    private static string RequireFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"Font file not found: {full}", full);
        }

        return full;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x17F);
        AddRange(list, 0x400, 0x4FF);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2190, 0x2193);
        list.AddRange(new[] { 0x20AC, 0x2116, 0x2122, 0x2212, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF, 0xFFFD });
        return list.ToArray();
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
