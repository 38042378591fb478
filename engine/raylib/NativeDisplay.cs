using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// Tells whether a native window can be opened at all. On Linux the native window layer crashes the
/// process when it finds no X server or no OpenGL library (it goes on drawing without an OpenGL
/// context), so callers check here first and fail with a clear message instead.
/// </summary>
/// <remarks>
/// An X server that loses its last client resets itself and, for the few milliseconds the reset takes,
/// drops every connection that arrives. A probe that connected and disconnected right before the window
/// layer connects would cause exactly that on a private display with no other client: the window
/// layer's connection is dropped and the process crashes. So the window path holds its probe
/// connection (<see cref="Hold"/>) until the window is open, and the probe retries a dropped
/// connection for a short while before it calls a server unreachable. The libraries stay loaded for
/// the life of the process: the window layer loads the same ones.
/// </remarks>
public static class NativeDisplay
{
    private const string X11Library = "libX11.so.6";
    private const string OpenGlLibrary = "libGL.so.1";

    // A reset takes milliseconds; a server that is not there refuses every attempt. 40 x 25 ms gives a
    // server that is busy resetting under load a full second before we call it unreachable.
    private const int ConnectAttempts = 40;
    private const int ConnectRetryDelayMilliseconds = 25;

    private static readonly object _libraryLock = new();
    private static X11Functions? _x11;

    /// <summary>
    /// Returns null when a window looks possible, else the reason why not. On Linux it reads the
    /// environment, opens and closes one connection to the X server and loads the OpenGL library
    /// (a few milliseconds, up to a second while the server refuses connections); elsewhere it returns
    /// null at once. To open a window, prefer <see cref="Hold"/>: closing this probe's connection can
    /// make a server with no other client reset just as the window connects.
    /// </summary>
    public static string? FindMissingDisplayReason()
    {
        string? reason = Hold(out IDisposable? hold);
        hold?.Dispose();
        return reason;
    }

    /// <summary>
    /// Like <see cref="FindMissingDisplayReason"/>, but on success keeps the probe's connection to the
    /// X server open in <paramref name="hold"/> until it is disposed, so that the server cannot reset
    /// (and drop the window layer's connection) while the window opens. Dispose it once the window is
    /// open or its opening failed. <paramref name="hold"/> is null when a reason is returned, and on
    /// systems without X.
    /// </summary>
    public static string? Hold(out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? reason = FindMissingDisplayReason(usesX11: true, Environment.GetEnvironmentVariable)
            ?? ConnectX11(Environment.GetEnvironmentVariable("DISPLAY")!, out hold)
            ?? ProbeOpenGl();
        if (reason is not null)
        {
            hold?.Dispose();
            hold = null;
        }

        return reason;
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

    /// <summary>
    /// Connects to the X server, retrying while it drops connections; null and an open connection in
    /// <paramref name="hold"/> on success. <paramref name="attempts"/> and <paramref name="connect"/>
    /// are seams for tests; <paramref name="pause"/> runs between attempts.
    /// </summary>
    internal static string? Connect(string display, int attempts, Func<nint> connect, Action pause, out nint connection)
    {
        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            connection = connect();
            if (connection != 0)
            {
                return null;
            }

            if (attempt < attempts)
            {
                pause();
            }
        }

        connection = 0;
        return $"No display is available: the X server of DISPLAY '{display}' cannot be reached.";
    }

    private static unsafe string? ConnectX11(string display, out IDisposable? hold)
    {
        hold = null;
        X11Functions? x11 = LoadX11(out string? reason);
        if (x11 is null)
        {
            return reason;
        }

        // A null name makes the library use DISPLAY, exactly as the window layer will.
        reason = Connect(
            display,
            ConnectAttempts,
            () => ((delegate* unmanaged<nint, nint>)x11.Open)(0),
            () => Thread.Sleep(ConnectRetryDelayMilliseconds),
            out nint connection);
        if (reason is null)
        {
            hold = new X11Connection(x11, connection);
        }

        return reason;
    }

    private static X11Functions? LoadX11(out string? reason)
    {
        reason = null;
        lock (_libraryLock)
        {
            if (_x11 is not null)
            {
                return _x11;
            }

            if (!NativeLibrary.TryLoad(X11Library, out nint library))
            {
                reason = $"No display is available: the X client library ({X11Library}) is not installed.";
                return null;
            }

            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
            {
                NativeLibrary.Free(library);
                reason = $"No display is available: {X11Library} lacks XOpenDisplay.";
                return null;
            }

            _x11 = new X11Functions(open, close);
            return _x11;
        }
    }

    private static string? ProbeOpenGl()
    {
        // Loaded once and kept: the window layer loads the same library right after.
        return NativeLibrary.TryLoad(OpenGlLibrary, out _)
            ? null
            : $"No OpenGL driver is available: {OpenGlLibrary} is not installed (Mesa: libgl1, libglx-mesa0, libgl1-mesa-dri).";
    }

    private sealed record X11Functions(nint Open, nint Close);

    /// <summary>An open X connection, closed once on dispose.</summary>
    private sealed class X11Connection(X11Functions x11, nint connection) : IDisposable
    {
        private nint _connection = connection;

        public unsafe void Dispose()
        {
            nint connection = Interlocked.Exchange(ref _connection, 0);
            if (connection != 0)
            {
                ((delegate* unmanaged<nint, int>)x11.Close)(connection);
            }
        }
    }
}
