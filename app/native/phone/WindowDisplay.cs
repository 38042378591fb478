using System.Drawing;
using Tolvane.Engine.UI;

namespace Tolvane.App.Native.Phone;

/// <summary>
/// The game's window as the display the native services know: its facts are the ones <see cref="ScreenFacts.Current"/>
/// answers once installed, and a change of its size, density or safe area is reported as the phone side reports a
/// configuration change, so the device facts and every safe-area fitting follow a resize. A desktop window has no
/// notches: its safe area is the whole window. <see cref="Poll"/> runs on the main thread; <see cref="Current"/> is
/// read from any thread.
/// </summary>
internal sealed class WindowDisplay : IDisposable
{
    private readonly UIScreen _screen;
    private readonly PhoneServicesLibrary _library;
    private readonly Func<ScreenFacts> _source;
    private readonly object _gate = new();
    private ScreenFacts _facts;
    private int _version;

    /// <summary>A display over <paramref name="screen"/> (the window's) that reports changes through <paramref name="library"/>.</summary>
    public WindowDisplay(UIScreen screen, PhoneServicesLibrary library)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(library);
        _screen = screen;
        _library = library;
        _version = screen.Version;
        _facts = Read(screen);
        _source = () => Current;
    }

    /// <summary>The window's facts as last seen.</summary>
    public ScreenFacts Current
    {
        get
        {
            lock (_gate)
            {
                return _facts;
            }
        }
    }

    /// <summary>Makes the window the screen of <see cref="ScreenFacts.Current"/> until disposed.</summary>
    public WindowDisplay Install()
    {
        ScreenFacts.Source = _source;
        return this;
    }

    /// <summary>
    /// Once a frame: when the window's facts changed since the last look, keeps them and reports them as a
    /// configuration change (delivered on the library's thread). True when it reported. Allocates only then.
    /// </summary>
    public bool Poll()
    {
        if (_screen.Version == _version)
        {
            return false;
        }

        _version = _screen.Version;
        ScreenFacts facts = Read(_screen);
        lock (_gate)
        {
            if (facts == _facts)
            {
                return false;
            }

            _facts = facts;
        }

        _library.ReportDisplay(facts);
        return true;
    }

    /// <summary>Gives <see cref="ScreenFacts.Current"/> back to the operating system's display.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(ScreenFacts.Source, _source))
        {
            ScreenFacts.Source = null;
        }
    }

    private static ScreenFacts Read(UIScreen screen)
    {
        UIRect area = screen.SafeArea;
        float dpi = screen.Dpi > 0f ? screen.Dpi : DesktopDevice.DefaultDpi;
        return new ScreenFacts(screen.Width, screen.Height, dpi, new RectangleF(area.X, area.Y, area.Width, area.Height));
    }
}
