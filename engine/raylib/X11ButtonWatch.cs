using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// Counts the X server's raw presses and releases of the left mouse button on a connection of its own. The window
/// layer keeps only the button's state at each poll, so a click whose press and release reach it in one batch (a
/// touchpad tap, a scripted click) leaves no trace there; raw device events are delivered to every client that asks
/// for them, beside the window's own events, and let <see cref="WindowInput"/> restore such a click. Raw events are
/// not tied to a window: the caller counts them only while the pointer is over the game's window. Does nothing
/// where there is no X display or no input extension. Main thread; allocates nothing after construction.
/// </summary>
internal sealed class X11ButtonWatch : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int LeftButton = 1;

    // Offsets in the event cookie and the raw event on 64-bit systems (the layouts are the C structures').
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDeviceId = 48;
    private const int RawSourceId = 52;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        // Room for any X event (24 longs) and more.
        _event = Marshal.AllocHGlobal(256);
    }

    /// <summary>Opens the watch on the display the window uses; null where that cannot be done.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // XIEventMask { int deviceid; int mask_len; unsigned char* mask }.
            IntPtr bits = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(bits, (1 << RawButtonPress) | (1 << RawButtonRelease));
                var selection = new EventMask { DeviceId = AllDevices, MaskLength = 4, Mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref selection, 1);
            }
            finally
            {
                Marshal.FreeHGlobal(bits);
            }

            XFlush(display);
            return new X11ButtonWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The display opens through the core X library; a missing input-extension library fails after that.
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
            }

            Log.Info("Raw mouse buttons are not watched: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads every raw event that has arrived; returns how many left-button presses and releases they held.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode || !XGetEventData(_display, _event))
            {
                continue;
            }

            int type = Marshal.ReadInt32(_event, CookieEvType);
            IntPtr data = Marshal.ReadIntPtr(_event, CookieData);
            // Each physical (or test) device's own events only: a master device repeats some of them.
            if (data != IntPtr.Zero && Marshal.ReadInt32(data, RawDeviceId) == Marshal.ReadInt32(data, RawSourceId) && Marshal.ReadInt32(data, RawDetail) == LeftButton)
            {
                if (type == RawButtonPress)
                {
                    presses++;
                }
                else if (type == RawButtonRelease)
                {
                    releases++;
                }
            }

            XFreeEventData(_display, _event);
        }

        return (presses, releases);
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XPending(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport(LibX11)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
