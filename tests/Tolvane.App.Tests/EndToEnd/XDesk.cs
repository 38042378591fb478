using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// A private X display as a desktop user meets it: the app's window found by its title, mouse and keyboard events sent
/// through xdotool (a separate process, as a desktop delivers them), and the window's picture read back from the
/// display server (not from the app) as a <see cref="PngImage"/>, saved for a look.
/// </summary>
internal sealed class XDesk : IDisposable
{
    private readonly DisplayServer _display;
    private readonly IntPtr _x;

    private XDesk(DisplayServer display)
    {
        _display = display;
        _x = XOpenDisplay(display.Display!);
        if (_x == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot connect to display " + display.Display);
        }
    }

    public string Display => _display.Display!;

    /// <summary>The app window's id, position on the screen and size, once <see cref="FindWindow"/> found it.</summary>
    public (long Id, int X, int Y, int Width, int Height) Window { get; private set; }

    /// <summary>Starts a display of its own (never a shared one: the test moves the pointer).</summary>
    public static async Task<XDesk> StartAsync() => new(await DisplayServer.StartPrivateAsync());

    /// <summary>Waits (bounded) for a window titled <paramref name="title"/> and reads its geometry once it stands still.</summary>
    public async Task FindWindow(string title, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            string found = Xdo("search", "--name", "^" + title + "$").Trim();
            if (found.Length > 0)
            {
                long id = long.Parse(found.Split('\n')[0], System.Globalization.CultureInfo.InvariantCulture);
                var values = new Dictionary<string, int>();
                foreach (string line in Xdo("getwindowgeometry", "--shell", id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n'))
                {
                    string[] pair = line.Split('=');
                    if (pair.Length == 2 && int.TryParse(pair[1], out int value))
                    {
                        values[pair[0]] = value;
                    }
                }

                // A new window may still be moved into place (the window layer centres it): take a place read twice alike.
                if (values.TryGetValue("WIDTH", out int width) && width > 1)
                {
                    var seen = (id, values["X"], values["Y"], width, values["HEIGHT"]);
                    if (seen == Window)
                    {
                        return;
                    }

                    Window = seen;
                }
            }

            await Task.Delay(200);
        }

        throw new TimeoutException($"No window titled '{title}' within {timeout.TotalSeconds} s.");
    }

    /// <summary>A quick left click (press and release at once, as xdotool and a touchpad tap deliver it) at window pixels.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Xdo("click", "1");
    }

    /// <summary>Moves the pointer to window pixels.</summary>
    public void MoveTo(int x, int y) => Xdo("mousemove", "--window", Id, Num(x), Num(y));

    /// <summary>Presses and releases a key (an X key name such as "z").</summary>
    public void Tap(string key) => Xdo("key", key);

    public void KeyDown(string key) => Xdo("keydown", key);

    public void KeyUp(string key) => Xdo("keyup", key);

    /// <summary>The window's picture as the display server shows it now.</summary>
    public PngImage Capture() => PngImage.Decode(CapturePng());

    /// <summary>Captures the window and saves it under the test artifacts as <paramref name="name"/>.</summary>
    public PngImage Shot(string name)
    {
        byte[] png = CapturePng();
        string path = ArtifactPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png);
        return PngImage.Decode(png);
    }

    public static string ArtifactPath(string name) => Path.Combine(AppContext.BaseDirectory, "artifacts", "shipped", name);

    /// <summary>The window's picture now, as RGB bytes row by row (no encoding: fast enough for a sequence).</summary>
    public byte[] CaptureRgb() => CaptureRgb(new Region(0, 0, Window.Width, Window.Height));

    /// <summary>A part of the window's picture now (window pixels), as RGB bytes row by row.</summary>
    public byte[] CaptureRgb(Region part)
    {
        (int left, int top, int width, int height) = (Window.X + part.X, Window.Y + part.Y, part.Width, part.Height);
        IntPtr image = XGetImage(_x, XDefaultRootWindow(_x), left, top, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException("XGetImage failed.");
        }

        try
        {
            // XImage: data at offset 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
            IntPtr data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44);
            int bits = Marshal.ReadInt32(image, 48);
            if (bits != 32)
            {
                throw new InvalidOperationException($"Unexpected {bits} bits per pixel.");
            }

            var rgb = new byte[width * height * 3];
            var row = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(data + (y * stride), row, 0, stride);
                for (int x = 0; x < width; x++)
                {
                    int o = (y * width + x) * 3;
                    rgb[o] = row[(x * 4) + 2];
                    rgb[o + 1] = row[(x * 4) + 1];
                    rgb[o + 2] = row[x * 4];
                }
            }

            return rgb;
        }
        finally
        {
            // What the image's own destroy function does: its pixels, then the structure.
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    /// <summary>Saves RGB bytes of <paramref name="part"/>'s size under the test artifacts as <paramref name="name"/>.</summary>
    public void Save(string name, Region part, byte[] rgb)
    {
        string path = ArtifactPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, EncodePng(part.Width, part.Height, rgb));
    }

    /// <summary>A rectangle of the window, in window pixels.</summary>
    public readonly record struct Region(int X, int Y, int Width, int Height);

    private byte[] CapturePng() => EncodePng(Window.Width, Window.Height, CaptureRgb());

    public void Dispose()
    {
        XCloseDisplay(_x);
        _display.Dispose();
    }

    /// <summary>Runs xdotool on this display and returns its output; a failure is an exception naming it.</summary>
    public string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display;
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 && args[0] != "search")
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
        }

        return output;
    }

    private string Id => Window.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static byte[] EncodePng(int width, int height, byte[] rgb)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(length, Crc(typed));
        png.Write(length);
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    private const int ZPixmap = 2;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
