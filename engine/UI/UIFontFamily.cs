namespace Tolvane.Engine.UI;

/// <summary>
/// A regular and a bold face, loaded on demand at each pixel size labels ask for and kept. Labels use
/// <see cref="Default"/> unless given one; the window sets it at start.
/// </summary>
public sealed class UIFontFamily
{
    /// <summary>Largest pixel size loaded; bigger text is drawn from this size scaled up.</summary>
    public const int MaxPixelSize = 256;

    private readonly IUIFontLoader _loader;
    private readonly Dictionary<int, UIFont> _faces = new();

    /// <summary>Makes a family over <paramref name="loader"/>.</summary>
    public UIFontFamily(string name, IUIFontLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        Name = name ?? string.Empty;
        _loader = loader;
    }

    /// <summary>The family labels use when none is set on them.</summary>
    public static UIFontFamily? Default { get; set; }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Faces loaded so far.</summary>
    public int LoadedFaceCount => _faces.Count;

    /// <summary>The face for the given style and pixel size (clamped to 1..<see cref="MaxPixelSize"/>), loading it the first time.</summary>
    public UIFont GetFont(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        int key = (pixelSize << 1) | (bold ? 1 : 0);
        if (!_faces.TryGetValue(key, out UIFont? face))
        {
            face = _loader.Load(bold, pixelSize);
            _faces[key] = face;
        }

        return face;
    }
}
