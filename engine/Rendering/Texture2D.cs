namespace Tolvane.Engine.Rendering;

/// <summary>
/// A texture whose pixels the program writes (generated sprites, run-time images). Rows go from the bottom up.
/// Changes reach the device after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height)
        : base(width, height)
    {
        _pixels = new Color32[width * height];
    }

    /// <summary>Bumped by <see cref="Apply"/>; backends upload again when it changed.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row by row from the bottom; write and then <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 color) => _pixels[(y * Width) + x] = color;

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Fill(Color32 color) => Array.Fill(_pixels, color);

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs at least 1x1 pixels, was {width}x{height}.");
        }

        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Marks the pixels changed so the next draw uploads them.</summary>
    public void Apply() => Version++;
}
