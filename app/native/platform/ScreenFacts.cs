using System.Drawing;
using Tolvane.App.Native.Phone;

namespace Tolvane.App.Native;

/// <summary>
/// The screen as the engine knows it: pixel size, dots per inch and the safe area in pixels. Fresh display metrics
/// start from it. Until the window reports its own facts (<see cref="Current"/> set by the display's owner), the
/// display the operating system reports stands in.
/// </summary>
public readonly record struct ScreenFacts(int Width, int Height, float Dpi, RectangleF SafeArea)
{
    private static Func<ScreenFacts>? _source;

    /// <summary>The screen now; read from any thread.</summary>
    public static ScreenFacts Current => (Volatile.Read(ref _source) ?? DesktopDevice.ReadScreen)();

    /// <summary>Where <see cref="Current"/> comes from; null restores the operating system's display.</summary>
    public static Func<ScreenFacts>? Source
    {
        get => Volatile.Read(ref _source);
        set => Volatile.Write(ref _source, value);
    }
}
