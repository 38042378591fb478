using System.Drawing;

namespace Tolvane.App.Native;

/// <summary>
/// Display facts of the device: density, physical dots per inch and the safe inset as fractions of the screen.
/// Immutable: a change of the facts replaces the whole record, so a reader never sees half of one.
/// </summary>
public sealed class DisplayMetrics
{
    /// <summary>A record of the engine's current screen (<see cref="ScreenFacts.Current"/>).</summary>
    public DisplayMetrics()
        : this(ScreenFacts.Current)
    {
    }

    /// <summary>A record of <paramref name="screen"/>: its size, its dots per inch truncated, its safe area over its size.</summary>
    public DisplayMetrics(ScreenFacts screen)
    {
        NativeWidth = screen.Width;
        NativeHeight = screen.Height;
        NativeDisplayWidth = screen.Width;
        NativeDisplayHeight = screen.Height;
        Density = (int)screen.Dpi;
        PhysicalDpi = (int)screen.Dpi;
        SafeInset = screen.Width > 0 && screen.Height > 0
            ? new RectangleF(
                screen.SafeArea.X / screen.Width,
                screen.SafeArea.Y / screen.Height,
                screen.SafeArea.Width / screen.Width,
                screen.SafeArea.Height / screen.Height)
            : new RectangleF(0f, 0f, 1f, 1f);
    }

    private DisplayMetrics(DisplayMetrics source)
    {
        NativeWidth = source.NativeWidth;
        NativeHeight = source.NativeHeight;
        NativeDisplayWidth = source.NativeDisplayWidth;
        NativeDisplayHeight = source.NativeDisplayHeight;
        Density = source.Density;
        PhysicalDpi = source.PhysicalDpi;
        SafeInset = source.SafeInset;
    }

    /// <summary>Screen density in dots per inch.</summary>
    public int Density { get; private init; }

    /// <summary>Physical dots per inch of the display.</summary>
    public int PhysicalDpi { get; private init; }

    /// <summary>The safe area: x, y, width and height as fractions of the screen size.</summary>
    public RectangleF SafeInset { get; private init; }

    internal int NativeWidth { get; private init; }

    internal int NativeHeight { get; private init; }

    internal int NativeDisplayWidth { get; private init; }

    internal int NativeDisplayHeight { get; private init; }

    /// <summary>A copy with the facts <paramref name="change"/> carries; the others keep their values.</summary>
    internal DisplayMetrics With(DisplayMetricsChange change) => new(this)
    {
        NativeWidth = change.Size?.Larger ?? NativeWidth,
        NativeHeight = change.Size?.Smaller ?? NativeHeight,
        NativeDisplayWidth = change.DisplaySize?.Larger ?? NativeDisplayWidth,
        NativeDisplayHeight = change.DisplaySize?.Smaller ?? NativeDisplayHeight,
        Density = change.Density ?? Density,
        PhysicalDpi = change.PhysicalDpi ?? PhysicalDpi,
        SafeInset = change.SafeInset ?? SafeInset,
    };
}
