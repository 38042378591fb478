using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// Keeps the desktop's screen saver and display sleep away while it is held, as the application's "never sleep"
/// setting asks. On an X display it suspends the screen saver through the X screen-saver extension on a connection of
/// its own (the suspension ends with that connection, so a crash never leaves the screen awake for good); where the
/// extension's library is missing, it resets the screen saver's idle timer every <see cref="ResetInterval"/> instead. On
/// Windows it asks the system to keep the display on for this thread. Elsewhere (macOS, a Wayland session without an X
/// display) holding has no effect, which is logged once. Main thread only.
/// </summary>
public sealed unsafe class ScreenSleepGuard : IDisposable
{
    /// <summary>How often the idle timer is reset where the screen saver cannot be suspended.</summary>
    public static readonly TimeSpan ResetInterval = TimeSpan.FromSeconds(30);

    private const uint EsContinuous = 0x80000000, EsSystemRequired = 0x00000001, EsDisplayRequired = 0x00000002;

    private readonly Stopwatch _sinceReset = new();
    private readonly string? _displayName;
    private nint _x11;
    private nint _xss;
    private nint _display;
    private delegate* unmanaged<nint, int> _flush;
    private delegate* unmanaged<nint, int> _resetScreenSaver;
    private delegate* unmanaged<nint, int> _closeDisplay;
    private delegate* unmanaged<nint, int, void> _suspend;
    private bool _opened;
    private bool _reportedNoEffect;

    /// <summary>A guard for the X display <paramref name="displayName"/> (null: the one in DISPLAY); nothing is opened until it is first held.</summary>
    public ScreenSleepGuard(string? displayName = null) => _displayName = displayName;

    /// <summary>Whether the screen is held awake now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>How the hold works here: "x11-suspend", "x11-reset", "windows" or "none"; known once held.</summary>
    public string Method { get; private set; } = "none";

    /// <summary>Holds the screen awake (<paramref name="hold"/> true) or lets the system's own setting apply again.</summary>
    public void Hold(bool hold)
    {
        if (hold == IsHeld)
        {
            return;
        }

        if (!hold)
        {
            Release();
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Method = "windows";
            IsHeld = SetThreadExecutionState(EsContinuous | EsDisplayRequired | EsSystemRequired) != 0;
        }
        else if (OpenX11())
        {
            if (_suspend is not null)
            {
                Method = "x11-suspend";
                _suspend(_display, 1);
            }
            else
            {
                Method = "x11-reset";
                _resetScreenSaver(_display);
                _sinceReset.Restart();
            }

            _flush(_display);
            IsHeld = true;
        }

        if (!IsHeld && !_reportedNoEffect)
        {
            _reportedNoEffect = true;
            Log.Info("[ScreenSleep] This desktop offers no way to keep the screen awake; the screen may sleep as the system decides.");
        }
    }

    /// <summary>Once a frame: where the screen saver cannot be suspended, resets its idle timer now and then. Allocates nothing.</summary>
    public void Tick()
    {
        if (IsHeld && Method == "x11-reset" && _sinceReset.Elapsed >= ResetInterval)
        {
            _resetScreenSaver(_display);
            _flush(_display);
            _sinceReset.Restart();
        }
    }

    /// <summary>Releases the hold and the display connection.</summary>
    public void Dispose()
    {
        Release();
        if (_display != 0)
        {
            _closeDisplay(_display);
            _display = 0;
        }

        _opened = false;
        _suspend = null;

        if (_xss != 0)
        {
            NativeLibrary.Free(_xss);
            _xss = 0;
        }

        if (_x11 != 0)
        {
            NativeLibrary.Free(_x11);
            _x11 = 0;
        }
    }

    [DllImport("kernel32.dll")]
    private static extern uint SetThreadExecutionState(uint flags);

    private void Release()
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        if (Method == "windows")
        {
            _ = SetThreadExecutionState(EsContinuous);
        }
        else if (_display != 0)
        {
            if (_suspend is not null)
            {
                _suspend(_display, 0);
            }

            _flush(_display);
        }
    }

    private bool OpenX11()
    {
        if (_opened)
        {
            return _display != 0;
        }

        _opened = true;
        string? name = _displayName ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) || !NativeLibrary.TryLoad("libX11.so.6", out _x11))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(_x11, "XOpenDisplay", out nint open)
            || !NativeLibrary.TryGetExport(_x11, "XFlush", out nint flush)
            || !NativeLibrary.TryGetExport(_x11, "XResetScreenSaver", out nint reset)
            || !NativeLibrary.TryGetExport(_x11, "XCloseDisplay", out nint close))
        {
            return false;
        }

        nint text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            _display = ((delegate* unmanaged<nint, nint>)open)(text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }

        if (_display == 0)
        {
            return false;
        }

        _flush = (delegate* unmanaged<nint, int>)flush;
        _resetScreenSaver = (delegate* unmanaged<nint, int>)reset;
        _closeDisplay = (delegate* unmanaged<nint, int>)close;
        // A request the server has no extension for would end the process through Xlib's error handler: ask first.
        if (NativeLibrary.TryLoad("libXss.so.1", out _xss)
            && NativeLibrary.TryGetExport(_xss, "XScreenSaverQueryExtension", out nint query)
            && NativeLibrary.TryGetExport(_xss, "XScreenSaverSuspend", out nint suspend))
        {
            int eventBase, errorBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)query)(_display, &eventBase, &errorBase) != 0)
            {
                _suspend = (delegate* unmanaged<nint, int, void>)suspend;
            }
        }

        return true;
    }
}
