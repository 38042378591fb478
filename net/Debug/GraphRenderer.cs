using System.Drawing;

namespace Korframe.Net;

/// <summary>
/// One scrolling graph: an image of <see cref="Width"/> × <see cref="Height"/> pixels (RGBA, row 0 at the bottom) in
/// which every <see cref="AddLine"/> paints one column. The drawing side uploads <see cref="Pixels"/> when
/// <see cref="Version"/> changed and shows it from <see cref="RenderRect"/>'s x, so the oldest column comes first.
/// Allocates only in <see cref="Init"/>.
/// </summary>
public sealed class GraphRenderer : IDisposable
{
    /// <summary>Background grey (0.1, 0.1, 0.1), opaque.</summary>
    public static readonly uint BackgroundColor = Rgba(0.1f, 0.1f, 0.1f);

    /// <summary>Tick-mark grey (0.3, 0.3, 0.3), opaque.</summary>
    public static readonly uint TickColor = Rgba(0.3f, 0.3f, 0.3f);

    private const int TickEvery = 16;
    private const int TickRows = 5;

    /// <summary>The column after the last one written, 0 … <see cref="Width"/> − 1.</summary>
    public int ScrollX { get; private set; }

    /// <summary>Rows per value unit.</summary>
    public float ZoomY { get; private set; }

    /// <summary>The value at row 0.</summary>
    public float MinY { get; private set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The texture coordinates to draw from; x follows the scroll.</summary>
    public RectangleF RenderRect { get; private set; }

    /// <summary>The image, row by row from the bottom; null before <see cref="Init"/> and after <see cref="Dispose"/>.</summary>
    public uint[]? Pixels { get; private set; }

    /// <summary>Raised by every change of <see cref="Pixels"/>.</summary>
    public int Version { get; private set; }

    /// <summary>An opaque colour packed as R, G, B, A bytes (R lowest).</summary>
    public static uint Rgba(float r, float g, float b) =>
        ToByte(r) | (ToByte(g) << 8) | (ToByte(b) << 16) | 0xFF000000u;

    /// <summary>Sizes the graph for values <paramref name="minY"/> … <paramref name="maxY"/> and makes a new image.</summary>
    public void Init(int width, int height, float minY, float maxY)
    {
        if (width < 1 || height < 3 || !(maxY > minY))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A graph needs width ≥ 1, height ≥ 3 and maxY > minY (got {width}×{height}, {minY} … {maxY}).");
        }

        Width = width;
        Height = height;
        ScrollX = 0;
        ZoomY = (height - 2) / (maxY - minY);
        MinY = minY;
        RenderRect = new RectangleF(0, 0, 1, 1);
        Pixels = new uint[width * height];
        Array.Fill(Pixels, BackgroundColor);
        Version++;
    }

    /// <summary>Adds a column showing <paramref name="value"/> in <paramref name="color"/> (see <see cref="Rgba"/>).</summary>
    public void AddLine(float value, uint color)
    {
        uint[]? pixels = Pixels;
        if (pixels is null)
        {
            return;
        }

        ScrollX = (ScrollX + 1) % Width;
        int column = (ScrollX - 1 + Width) % Width;
        bool tick = ScrollX % TickEvery == 0;
        for (int row = 0; row < Height; row++)
        {
            bool tickRow = tick && (row < TickRows || row >= Height - TickRows);
            pixels[row * Width + column] = tickRow ? TickColor : BackgroundColor;
        }

        int zeroRow = (int)MathF.Round(-MinY * ZoomY, MidpointRounding.ToEven);
        int valueRow = Math.Clamp((int)MathF.Round((value - MinY) * ZoomY, MidpointRounding.ToEven), 0, Height);
        int from = value >= 0 ? zeroRow : valueRow;
        int to = value >= 0 ? valueRow : zeroRow;
        for (int row = Math.Max(0, from); row <= to && row < Height; row++)
        {
            pixels[row * Width + column] = color;
        }

        RenderRect = new RectangleF((float)ScrollX / Width, 0, 1, 1);
        Version++;
    }

    /// <summary>The colour of (<paramref name="column"/>, <paramref name="row"/>), row 0 at the bottom.</summary>
    public uint PixelAt(int column, int row) => Pixels![row * Width + column];

    /// <summary>Drops the image.</summary>
    public void Dispose()
    {
        Pixels = null;
        Version++;
    }

    private static uint ToByte(float channel) => (uint)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
