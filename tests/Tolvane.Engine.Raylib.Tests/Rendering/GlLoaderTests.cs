/*
 * Checks how GlLoader.For picks the source of OpenGL addresses for each kind of desktop, and how
 * the resulting loader combines that source with a library's exports. FakeLibraries holds invented
 * handles and addresses; its proc-address entries are real function pointers to the static methods
 * below, because the loader calls them. The other addresses are only compared, and their values
 * tell which source answered. On Unix the choice also depends on a static field, which a test sets
 * before it calls For.
 */
using System.Runtime.InteropServices;
using Tolvane.Engine.Raylib.Rendering;

namespace Tolvane.Engine.Raylib.Tests.Rendering;

/// <summary>
/// The choice of GL loader for every desktop, made headless: the native libraries are a table, their proc-address
/// functions small native-callable stand-ins that answer as the real ones do (0 or a small code for what they leave
/// to the library's own exports).
/// </summary>
public sealed unsafe class GlLoaderTests
{
    /// <summary>
    /// The handles only need to be non-zero and distinct, since they serve as keys into the export
    /// table.
    /// </summary>
    private const nint Opengl32 = 0x10, Framework = 0x20, Egl = 0x30, LibOpenGl = 0x40, LibGl = 0x50;

    // Set per test; read by the EGL stand-in. The tests of this class run one after another.
    private static nint _currentEglContext;

    [Fact]
    public void Windows_AsksWglFirst_AndTakesOpengl32sExportsForWhatWglLeavesOut()
    {
        var libraries = new FakeLibraries()
            .Library(GlLoader.WindowsLibrary, Opengl32)
            .Export(Opengl32, "wglGetProcAddress", (nint)(delegate* unmanaged<byte*, nint>)&Wgl)
            .Export(Opengl32, "glClear", 0x2001)
            .Export(Opengl32, "glViewport", 0x2002)
            .Export(Opengl32, "glGetError", 0x2003);

        GlLoader loader = GlLoader.For(GlHost.Windows, libraries, out string? reason)!;

        Assert.Null(reason);
        Assert.Equal("wglGetProcAddress", loader.Name);
        Assert.Equal(0x1000, loader.GetProcAddress("glGenVertexArrays"));
        // WGL answers 0, 2 and -1 for this and the next two names. None of these is a usable
        // address, so each lookup must go on to the export of opengl32.
        Assert.Equal(0x2001, loader.GetProcAddress("glClear"));
        Assert.Equal(0x2002, loader.GetProcAddress("glViewport"));
        Assert.Equal(0x2003, loader.GetProcAddress("glGetError"));
        // A name that neither WGL nor the exports know gives 0 and no exception.
        Assert.Equal(0, loader.GetProcAddress("glNoSuchFunction"));
    }

    [Fact]
    public void MacOS_TakesTheOpenGlFrameworksExports()
    {
        var libraries = new FakeLibraries()
            .Library(GlLoader.MacFramework, Framework)
            .Export(Framework, "glGenVertexArrays", 0x3001)
            .Export(Framework, "glClear", 0x3002);

        // No proc-address function is involved here: the framework's exports are the only source,
        // and a name missing there gives 0.
        GlLoader loader = GlLoader.For(GlHost.MacOS, libraries, out _)!;

        Assert.Equal("OpenGL.framework", loader.Name);
        Assert.Equal(0x3001, loader.GetProcAddress("glGenVertexArrays"));
        Assert.Equal(0x3002, loader.GetProcAddress("glClear"));
        Assert.Equal(0, loader.GetProcAddress("glNoSuchFunction"));
    }

    [Fact]
    public void Unix_WithACurrentEglContext_AsksEgl_AndTakesTheGlLibrarysExportsForWhatEglLeavesOut()
    {
        // Non-zero means that an EGL context is current. It is set before For, which chooses by
        // it; GLX is present too, so EGL has to win the choice.
        _currentEglContext = 1;
        FakeLibraries libraries = UnixLibraries(withEgl: true, withGlx: true).Library("libOpenGL.so.0", LibOpenGl).Export(LibOpenGl, "glClear", 0x4001);

        GlLoader loader = GlLoader.For(GlHost.Unix, libraries, out _)!;

        Assert.Equal("eglGetProcAddress", loader.Name);
        Assert.Equal(0x5000, loader.GetProcAddress("glGenVertexArrays"));
        // The EGL function returns 0 for glClear, so this address shows the step on to the export
        // of libOpenGL.
        Assert.Equal(0x4001, loader.GetProcAddress("glClear"));
    }

    /// <summary>
    /// EGL that is installed but has no current context leads to the same choice as no EGL at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unix_WithoutACurrentEglContext_AsksGlx(bool eglInstalled)
    {
        _currentEglContext = 0;

        GlLoader loader = GlLoader.For(GlHost.Unix, UnixLibraries(withEgl: eglInstalled, withGlx: true), out _)!;

        Assert.Equal("glXGetProcAddressARB", loader.Name);
        Assert.Equal(0x6000, loader.GetProcAddress("glGenVertexArrays"));
    }

    [Theory]
    [InlineData(nameof(GlHost.Windows), "opengl32.dll")]
    [InlineData(nameof(GlHost.MacOS), "OpenGL.framework")]
    [InlineData(nameof(GlHost.Unix), "glXGetProcAddressARB")]
    [InlineData(nameof(GlHost.Other), "no known GL loader")]
    public void AMissingLoader_IsRefused_NamingWhatIsMissing(string host, string named)
    {
        _currentEglContext = 0;

        // One table serves all four hosts: it holds EGL but no GLX, opengl32 or framework. Unix is
        // refused as well, because EGL is passed over without a current context and GLX is not
        // there to take its place.
        GlLoader? loader = GlLoader.For(Enum.Parse<GlHost>(host), UnixLibraries(withEgl: true, withGlx: false), out string? reason);

        Assert.Null(loader);
        Assert.Contains(named, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Windows_WithoutWglGetProcAddress_IsRefused()
    {
        // The library itself loads but exports nothing, so the reason has to name the missing
        // function and not the library.
        GlLoader? loader = GlLoader.For(GlHost.Windows, new FakeLibraries().Library(GlLoader.WindowsLibrary, Opengl32), out string? reason);

        Assert.Null(loader);
        Assert.Contains("wglGetProcAddress", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void ThisProcess_PicksTheLoaderOfItsDesktop()
    {
        // A system that is neither Windows nor macOS is expected to count as Unix.
        GlHost expected = OperatingSystem.IsWindows() ? GlHost.Windows : OperatingSystem.IsMacOS() ? GlHost.MacOS : GlHost.Unix;

        Assert.Equal(expected, GlLoader.CurrentHost);
    }

    /// <summary>
    /// EGL and GLX are switched on separately, so a test can model a desktop with either, both or
    /// neither. The casts give the addresses of the static methods below in the form in which
    /// native code would export them.
    /// </summary>
    private static FakeLibraries UnixLibraries(bool withEgl, bool withGlx)
    {
        var libraries = new FakeLibraries();
        if (withEgl)
        {
            libraries.Library(GlLoader.EglLibrary, Egl)
                .Export(Egl, "eglGetCurrentContext", (nint)(delegate* unmanaged<nint>)&EglCurrentContext)
                .Export(Egl, "eglGetProcAddress", (nint)(delegate* unmanaged<byte*, nint>)&EglProc);
        }

        if (withGlx)
        {
            libraries.Library(GlLoader.GlxLibrary, LibGl).Export(LibGl, "glXGetProcAddressARB", (nint)(delegate* unmanaged<byte*, nint>)&Glx);
        }

        return libraries;
    }

    /// <summary>
    /// Names arrive as zero-terminated native strings and are turned into managed ones so that the
    /// functions below can compare them.
    /// </summary>
    private static string NameOf(byte* name) => Marshal.PtrToStringAnsi((nint)name)!;

    // As drivers do: extension and newer functions by address; the GL 1.1 ones as 0, or 2 and -1 on some drivers.
    [UnmanagedCallersOnly]
    private static nint Wgl(byte* name) => NameOf(name) switch
    {
        "glGenVertexArrays" => 0x1000,
        "glViewport" => 2,
        "glGetError" => -1,
        _ => 0,
    };

    /// <summary>
    /// The field is read on each call, so the value set by the running test counts; 0 means that no
    /// context is current.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint EglCurrentContext() => _currentEglContext;

    // An EGL without client-API lookups: only functions beyond the library's own exports.
    [UnmanagedCallersOnly]
    private static nint EglProc(byte* name) => NameOf(name) == "glGenVertexArrays" ? 0x5000 : 0;

    /// <summary>
    /// Answers with 0x6000 where EGL gives 0x5000, so the address alone shows which of the two was
    /// asked.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Glx(byte* name) => NameOf(name) == "glGenVertexArrays" ? 0x6000 : 0;

    /// <summary>
    /// A table of libraries and their exports, filled through chained calls. Asking for an
    /// unregistered name returns false and sets the handle or address to 0, as the dictionary
    /// lookup does.
    /// </summary>
    private sealed class FakeLibraries : GlLoader.INativeLibraries
    {
        private readonly Dictionary<string, nint> _libraries = new();
        /// <summary>
        /// Keyed by handle and name together, because several libraries can export the same
        /// function at different addresses.
        /// </summary>
        private readonly Dictionary<(nint, string), nint> _exports = new();

        public FakeLibraries Library(string name, nint handle)
        {
            _libraries[name] = handle;
            return this;
        }

        /// <summary>
        /// The handle is not checked against the registered libraries, so an export added without
        /// its Library call cannot be reached by loading that library by name.
        /// </summary>
        public FakeLibraries Export(nint library, string name, nint address)
        {
            _exports[(library, name)] = address;
            return this;
        }

        public bool TryLoad(string name, out nint handle) => _libraries.TryGetValue(name, out handle);

        public bool TryGetExport(nint handle, string name, out nint address) => _exports.TryGetValue((handle, name), out address);
    }
}
