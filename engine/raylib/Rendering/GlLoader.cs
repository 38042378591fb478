using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>The desktop families whose GL function loading differs.</summary>
internal enum GlHost
{
    /// <summary>wglGetProcAddress of opengl32.dll, that library's exports for the GL 1.1 functions.</summary>
    Windows,

    /// <summary>The exports of the OpenGL framework.</summary>
    MacOS,

    /// <summary>eglGetProcAddress when an EGL context is current, else glXGetProcAddressARB of libGL.</summary>
    Unix,

    /// <summary>A system with no known GL loader.</summary>
    Other,
}

/// <summary>
/// Finds the window's GL functions the standard way of each desktop: on Windows through wglGetProcAddress, falling
/// back to the exports of opengl32.dll for the GL 1.1 functions, which wglGetProcAddress does not hand out; on macOS
/// through the exports of the OpenGL framework; elsewhere through eglGetProcAddress when the window's context is an
/// EGL one (with the GL library's exports for what EGL implementations without client-API lookups leave out), and
/// through glXGetProcAddressARB of libGL otherwise. The window's context must be current when the loader is made and
/// used. Loading happens once per backend, so the loader allocates freely.
/// </summary>
internal sealed unsafe class GlLoader
{
    public const string WindowsLibrary = "opengl32.dll";
    public const string MacFramework = "/System/Library/Frameworks/OpenGL.framework/OpenGL";
    public const string EglLibrary = "libEGL.so.1";
    public const string GlxLibrary = "libGL.so.1";

    // GL libraries that export the core functions an EGL context's lookup may leave out, in the order tried.
    private static readonly string[] EglFallbackLibraries = ["libOpenGL.so.0", GlxLibrary];

    private readonly Func<string, nint> _resolve;

    private GlLoader(string name, Func<string, nint> resolve)
    {
        Name = name;
        _resolve = resolve;
    }

    /// <summary>The loader chosen, as it is named in the log: "wglGetProcAddress", "OpenGL.framework", "eglGetProcAddress" or "glXGetProcAddressARB".</summary>
    public string Name { get; }

    /// <summary>The desktop this process runs on.</summary>
    public static GlHost CurrentHost =>
        OperatingSystem.IsWindows() ? GlHost.Windows
        : OperatingSystem.IsMacOS() ? GlHost.MacOS
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? GlHost.Unix
        : GlHost.Other;

    /// <summary>The address of the GL function <paramref name="name"/>, or 0 when the system has none.</summary>
    public nint GetProcAddress(string name) => _resolve(name);

    /// <summary>The loader of this process's desktop, or null with the reason in <paramref name="reason"/>.</summary>
    public static GlLoader? ForCurrentHost(out string? reason) => For(CurrentHost, SystemLibraries.Instance, out reason);

    /// <summary>
    /// The loader of <paramref name="host"/>, its libraries opened through <paramref name="libraries"/>; null with the
    /// reason (naming the library or function that is missing) when it cannot be had.
    /// </summary>
    public static GlLoader? For(GlHost host, INativeLibraries libraries, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(libraries);
        reason = null;
        switch (host)
        {
            case GlHost.Windows:
                return ForWindows(libraries, out reason);
            case GlHost.MacOS:
                if (!libraries.TryLoad(MacFramework, out nint framework))
                {
                    reason = $"the OpenGL framework ({MacFramework}) cannot be loaded";
                    return null;
                }

                return new GlLoader("OpenGL.framework", name => Export(libraries, framework, name));
            case GlHost.Unix:
                return ForEglContext(libraries) ?? ForGlx(libraries, out reason);
            default:
                reason = "this system has no known GL loader";
                return null;
        }
    }

    private static GlLoader? ForWindows(INativeLibraries libraries, out string? reason)
    {
        reason = null;
        if (!libraries.TryLoad(WindowsLibrary, out nint opengl32))
        {
            reason = $"{WindowsLibrary} cannot be loaded";
            return null;
        }

        if (!libraries.TryGetExport(opengl32, "wglGetProcAddress", out nint wgl))
        {
            reason = $"{WindowsLibrary} lacks wglGetProcAddress";
            return null;
        }

        var getProc = (delegate* unmanaged<byte*, nint>)wgl;
        return new GlLoader("wglGetProcAddress", name =>
        {
            nint p = Call(getProc, name);

            // wglGetProcAddress answers 0 (and some drivers 1, 2, 3 or -1) for the functions opengl32.dll exports itself.
            return p is 0 or 1 or 2 or 3 or -1 ? Export(libraries, opengl32, name) : p;
        });
    }

    private static GlLoader? ForEglContext(INativeLibraries libraries)
    {
        if (!libraries.TryLoad(EglLibrary, out nint egl)
            || !libraries.TryGetExport(egl, "eglGetCurrentContext", out nint current)
            || !libraries.TryGetExport(egl, "eglGetProcAddress", out nint eglGetProc)
            || ((delegate* unmanaged<nint>)current)() == 0)
        {
            return null;
        }

        var getProc = (delegate* unmanaged<byte*, nint>)eglGetProc;
        nint fallback = 0;
        foreach (string library in EglFallbackLibraries)
        {
            if (libraries.TryLoad(library, out fallback))
            {
                break;
            }
        }

        return new GlLoader("eglGetProcAddress", name =>
        {
            nint p = Call(getProc, name);
            return p == 0 && fallback != 0 ? Export(libraries, fallback, name) : p;
        });
    }

    private static GlLoader? ForGlx(INativeLibraries libraries, out string? reason)
    {
        reason = null;
        if (!libraries.TryLoad(GlxLibrary, out nint library) || !libraries.TryGetExport(library, "glXGetProcAddressARB", out nint glx))
        {
            reason = $"glXGetProcAddressARB in {GlxLibrary} is not available and no EGL context is current";
            return null;
        }

        var getProc = (delegate* unmanaged<byte*, nint>)glx;
        return new GlLoader("glXGetProcAddressARB", name => Call(getProc, name));
    }

    private static nint Export(INativeLibraries libraries, nint library, string name) =>
        libraries.TryGetExport(library, name, out nint address) ? address : 0;

    private static nint Call(delegate* unmanaged<byte*, nint> getProc, string name)
    {
        // GL names are ASCII.
        byte[] bytes = new byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++)
        {
            bytes[i] = (byte)name[i];
        }

        fixed (byte* p = bytes)
        {
            return getProc(p);
        }
    }

    /// <summary>How the loader opens native libraries and finds their exports (the system's loader in the app).</summary>
    internal interface INativeLibraries
    {
        bool TryLoad(string name, out nint handle);

        bool TryGetExport(nint handle, string name, out nint address);
    }

    /// <summary>The process's own native library loader; loaded libraries stay loaded.</summary>
    private sealed class SystemLibraries : INativeLibraries
    {
        public static readonly SystemLibraries Instance = new();

        public bool TryLoad(string name, out nint handle) => NativeLibrary.TryLoad(name, out handle);

        public bool TryGetExport(nint handle, string name, out nint address) => NativeLibrary.TryGetExport(handle, name, out address);
    }
}
