namespace Tolvane.Engine.UI;

/// <summary>
/// A texture the interface draws: either run-time pixels (RGBA, 8 bits a channel, rows from the top) that code
/// writes and then <see cref="Apply"/>s, or a texture the window made itself (a font atlas) known by its native id.
/// The window uploads run-time pixels on the first draw after each <see cref="Apply"/>.
/// </summary>
public sealed class UITexture
{
    /// <summary>Makes a run-time texture of the given size, filled with transparent black.</summary>
    public UITexture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name ?? string.Empty;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Version = 1;
    }

    private UITexture(string name, int width, int height, uint nativeId)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = Array.Empty<byte>();
        NativeId = nativeId;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA pixels, rows from the top; empty for a texture that lives only in the window.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows on every <see cref="Apply"/>; the window re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The window's id of this texture once uploaded (0 before).</summary>
    public uint NativeId { get; set; }

    /// <summary>The <see cref="Version"/> the window uploaded last.</summary>
    public int UploadedVersion { get; set; }

    /// <summary>Wraps a texture the window already holds (a font atlas).</summary>
    public static UITexture FromNative(string name, int width, int height, uint nativeId) => new(name, width, height, nativeId);

    /// <summary>Sets one pixel (x from the left, y from the top); out-of-range coordinates are ignored.</summary>
    public void SetPixel(int x, int y, UIColor color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Pixels.Length == 0)
        {
            return;
        }

        uint rgba = color.ToRgba32();
        int at = ((y * Width) + x) * 4;
        Pixels[at] = (byte)rgba;
        Pixels[at + 1] = (byte)(rgba >> 8);
        Pixels[at + 2] = (byte)(rgba >> 16);
        Pixels[at + 3] = (byte)(rgba >> 24);
    }

    /// <summary>Reads one pixel (x from the left, y from the top); transparent outside.</summary>
    public UIColor GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Pixels.Length == 0)
        {
            return UIColor.Clear;
        }

        int at = ((y * Width) + x) * 4;
        return UIColor.FromBytes(Pixels[at], Pixels[at + 1], Pixels[at + 2], Pixels[at + 3]);
    }

    /// <summary>Publishes the written pixels: the window uploads them before its next draw.</summary>
    public void Apply() => Version++;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Width}x{Height})";
}
