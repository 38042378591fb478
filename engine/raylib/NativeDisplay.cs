using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// Tells whether a native window can be opened at all. On Linux the native window layer crashes the
/// process when it finds no X server or no OpenGL library, so callers check here first and fail with
/// a clear message instead.
/// </summary>
public static class NativeDisplay
{
    private const string X11Library = "libX11.so.6";
    private const string OpenGlLibrary = "libGL.so.1";

    /// <summary>
    /// Returns null when a window looks possible, else the reason why not. On Linux it reads the
    /// environment, opens and closes one connection to the X server and loads the OpenGL library
    /// (a few milliseconds); elsewhere it returns null at once.
    /// </summary>
    public static string? FindMissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        return FindMissingDisplayReason(usesX11: true, Environment.GetEnvironmentVariable)
            ?? ProbeX11Server(Environment.GetEnvironmentVariable("DISPLAY")!)
            ?? ProbeOpenGl();
    }

    /// <summary>The environment part of the check: an X display must be named (Wayland desktops provide one through XWayland).</summary>
    internal static string? FindMissingDisplayReason(bool usesX11, Func<string, string?> environment)
    {
        if (!usesX11 || !string.IsNullOrWhiteSpace(environment("DISPLAY")))
        {
            return null;
        }

        return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
            ? "No display is available: neither DISPLAY nor WAYLAND_DISPLAY is set."
            : "No X display is available: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X (XWayland).";
    }

    private static unsafe string? ProbeX11Server(string display)
    {
        if (!NativeLibrary.TryLoad(X11Library, out nint library))
        {
            return $"No display is available: the X client library ({X11Library}) is not installed.";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
            {
                return $"No display is available: {X11Library} lacks XOpenDisplay.";
            }

            // A null name makes the library use DISPLAY, exactly as the window layer will.
            nint connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0)
            {
                return $"No display is available: the X server of DISPLAY '{display}' cannot be reached.";
            }

            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static string? ProbeOpenGl()
    {
        if (!NativeLibrary.TryLoad(OpenGlLibrary, out nint library))
        {
            return $"No OpenGL driver is available: {OpenGlLibrary} is not installed (Mesa: libgl1, libglx-mesa0, libgl1-mesa-dri).";
        }

        NativeLibrary.Free(library);
        return null;
    }
}
