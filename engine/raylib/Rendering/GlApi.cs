/*
 * Turns a name-to-address lookup into a table of typed OpenGL function pointers, kept next to the
 * constants passed through them. TryLoad is the way in: it takes a lookup, such as the one
 * SystemLoader gets from GlLoader, fills a new instance and hands it out only when each core
 * function was found. Callers then invoke the fields like methods, as GlMesh and GlProgram do,
 * with the window's context current on the calling thread. No wrapper stands between caller and
 * driver, so argument types, pointer lifetimes and error checks are the caller's concern. Stencil
 * calls depend on HasStencil.
 */
namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// The OpenGL 3.3 functions the GL backend calls itself, loaded at run time through the desktop's proc-address
/// function (<see cref="GlLoader"/>; the window's context must be current). rlgl offers no stencil calls and no
/// depth-stencil framebuffers, so the backend draws with these directly. The stencil functions form their own group:
/// when they are missing, <see cref="HasStencil"/> is false and only stencil passes are lost.
/// </summary>
internal sealed unsafe class GlApi
{
    /// <summary>
    /// Bit flags, so one Clear or BlitFramebuffer call can take several: colour, depth and stencil
    /// together are 0x4000 | 0x100 | 0x400 = 0x4500.
    /// </summary>
    public const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400, ColorBufferBit = 0x4000;
    public const uint Triangles = 0x0004;
    /// <summary>
    /// Capabilities for Enable and Disable. CullFace here is the switch; which side is culled is
    /// set through CullFaceMode.
    /// </summary>
    public const uint CullFace = 0x0B44, DepthTest = 0x0B71, StencilTest = 0x0B90, Blend = 0x0BE2, ScissorTest = 0x0C11;
    public const uint Front = 0x0404, Back = 0x0405, Cw = 0x0900, Ccw = 0x0901;
    /// <summary>
    /// Texture2D is a texture target, the others are component types. UnsignedInt is the index type
    /// that fits the 4-byte indices GlMesh uploads.
    /// </summary>
    public const uint Texture2D = 0x0DE1, UnsignedByte = 0x1401, UnsignedInt = 0x1405, Float = 0x1406, HalfFloat = 0x140B;
    /// <summary>
    /// Formats of pixel data in client memory. DepthStencil goes with the packed type
    /// UnsignedInt248, which holds 24 depth bits and 8 stencil bits in one 32-bit value.
    /// </summary>
    public const uint Rgba = 0x1908, Rgb = 0x1907, DepthComponent = 0x1902, DepthStencil = 0x84F9, UnsignedInt248 = 0x84FA;
    /// <summary>
    /// Sized storage formats. TexImage2D takes its internal format as int, so these need a cast
    /// there, while RenderbufferStorage takes them as uint.
    /// </summary>
    public const uint Srgb8Alpha8 = 0x8C43, Rgba8 = 0x8058, Rgba16F = 0x881A, R11FG11FB10F = 0x8C3A, DepthComponent16 = 0x81A5, Depth24Stencil8 = 0x88F0;
    public const uint Nearest = 0x2600, Linear = 0x2601, TextureMagFilter = 0x2800, TextureMinFilter = 0x2801;
    public const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F, Repeat = 0x2901;
    /// <summary>
    /// A sampler2DShadow needs its texture's compare mode set to CompareRefToTexture; None turns
    /// comparison off. None also serves DrawBuffer and ReadBuffer when a framebuffer has no colour
    /// attachment.
    /// </summary>
    public const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, None = 0;
    /// <summary>
    /// Texture0 is a base to add the unit to: unit 3 is 0x84C0 + 3 = 0x84C3 for ActiveTexture,
    /// while a sampler uniform set through Uniform1i takes the plain 3.
    /// </summary>
    public const uint Texture0 = 0x84C0, ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StaticDraw = 0x88E4, DynamicDraw = 0x88E8;
    /// <summary>
    /// CompileStatus is asked of a shader and LinkStatus of a program; InfoLogLength works for both
    /// and counts the terminating zero, which is why GlProgram treats a length of 1 as no log.
    /// </summary>
    public const uint FragmentShader = 0x8B30, VertexShader = 0x8B31, CompileStatus = 0x8B81, LinkStatus = 0x8B82, InfoLogLength = 0x8B84;
    public const uint ActiveUniforms = 0x8B86;
    /// <summary>
    /// Binding to Framebuffer sets both the read and the draw target; a blit between two
    /// framebuffers needs the separate targets.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    /// <summary>
    /// Blend equations. Min and Max ignore the blend factors, so BlendFuncSeparate has no effect
    /// while one of them is set.
    /// </summary>
    public const uint FuncAdd = 0x8006, Min = 0x8007, Max = 0x8008, FuncSubtract = 0x800A, FuncReverseSubtract = 0x800B;
    /// <summary>
    /// Incr and Decr stop at the ends of the range, the Wrap forms run over: in an 8-bit stencil
    /// buffer, 255 stays 255 with Incr and becomes 0 with IncrWrap.
    /// </summary>
    public const uint Keep = 0x1E00, Replace = 0x1E01, Incr = 0x1E02, Decr = 0x1E03, Invert = 0x150A, IncrWrap = 0x8507, DecrWrap = 0x8508, Zero = 0;
    /// <summary>
    /// One set of comparisons shared by DepthFunc, StencilFunc and the TextureCompareFunc
    /// parameter.
    /// </summary>
    public const uint Never = 0x0200, Less = 0x0201, Equal = 0x0202, LEqual = 0x0203, Greater = 0x0204, NotEqual = 0x0205, GEqual = 0x0206, Always = 0x0207;
    /// <summary>
    /// Row alignment in client memory, 4 bytes by default: an RGB row of 5 pixels is 15 bytes but
    /// is read or written as 16 unless the alignment is set to 1.
    /// </summary>
    public const uint PackAlignment = 0x0D05, UnpackAlignment = 0x0CF5;
    /// <summary>
    /// Type codes that GetActiveUniform reports, stored by GlProgram in Uniform.Type. TypeFloat
    /// equals Float because GL uses one code for both purposes.
    /// </summary>
    public const uint TypeFloat = 0x1406, TypeVec2 = 0x8B50, TypeVec3 = 0x8B51, TypeVec4 = 0x8B52, TypeInt = 0x1404, TypeBool = 0x8B56;
    public const uint TypeMat4 = 0x8B5C, TypeSampler2D = 0x8B5E, TypeSampler2DShadow = 0x8B62;
    /// <summary>
    /// For GetIntegerv: reads which framebuffer is bound, so that code can bind it again after
    /// drawing elsewhere.
    /// </summary>
    public const uint FramebufferBinding = 0x8CA6;

    /// <summary>
    /// Each field is a raw native address, filled by TryLoad. The signature is not checked against
    /// the driver, so a wrong parameter type here corrupts the call instead of failing to compile.
    /// </summary>
    public delegate* unmanaged<uint> GetError;
    public delegate* unmanaged<uint, void> Enable;
    public delegate* unmanaged<uint, void> Disable;
    public delegate* unmanaged<int, int, int, int, void> Viewport;
    public delegate* unmanaged<float, float, float, float, void> ClearColor;
    public delegate* unmanaged<double, void> ClearDepth;
    public delegate* unmanaged<uint, void> Clear;
    public delegate* unmanaged<uint, void> DepthFunc;
    /// <summary>
    /// GL booleans are one byte wide, hence byte and not bool: 0 is false, 1 is true. DepthMask
    /// also governs Clear, so depth is not cleared while writes are off.
    /// </summary>
    public delegate* unmanaged<byte, void> DepthMask;
    public delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    /// <summary>
    /// Loaded from glCullFace; the name CullFace is already taken in this class by the constant.
    /// </summary>
    public delegate* unmanaged<uint, void> CullFaceMode;
    public delegate* unmanaged<uint, void> FrontFace;
    public delegate* unmanaged<uint, uint, uint, uint, void> BlendFuncSeparate;
    public delegate* unmanaged<uint, void> BlendEquation;
    /// <summary>
    /// The Gen and Delete functions take a count and a pointer to that many handles; for one
    /// object, pass 1 and the address of a local.
    /// </summary>
    public delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public delegate* unmanaged<uint, void> BindVertexArray;
    public delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public delegate* unmanaged<int, uint*, void> GenBuffers;
    public delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// The size is in bytes and pointer-sized. GL copies the data before returning, so the memory
    /// needs pinning only during the call; a null pointer allocates storage without filling it.
    /// </summary>
    public delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public delegate* unmanaged<uint, void> EnableVertexAttribArray;
    /// <summary>
    /// The last argument is a byte offset into the buffer bound to ArrayBuffer at the time of the
    /// call, not a memory address, so that buffer must be bound first. The byte says whether
    /// integers are normalised.
    /// </summary>
    public delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    /// <summary>
    /// The last argument is a byte offset into the index buffer: a sub-mesh whose GetIndexStart is
    /// 6 begins at 6 * 4 = 24.
    /// </summary>
    public delegate* unmanaged<uint, int, uint, nint, void> DrawElements;
    public delegate* unmanaged<uint, int, int, void> DrawArrays;
    public delegate* unmanaged<uint, int, uint, nint, int, void> DrawElementsInstanced;
    public delegate* unmanaged<uint, uint, void> VertexAttribDivisor;
    public delegate* unmanaged<uint, uint> CreateShader;
    /// <summary>
    /// Takes an array of strings and an array of their byte lengths. With lengths given, as
    /// GlProgram does, the text needs no terminating zero.
    /// </summary>
    public delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public delegate* unmanaged<uint, void> CompileShader;
    public delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public delegate* unmanaged<uint, void> DeleteShader;
    public delegate* unmanaged<uint> CreateProgram;
    public delegate* unmanaged<uint, uint, void> AttachShader;
    /// <summary>
    /// Takes effect at the next LinkProgram, so it must come before linking. The name must end in a
    /// zero byte.
    /// </summary>
    public delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation;
    public delegate* unmanaged<uint, void> LinkProgram;
    public delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public delegate* unmanaged<uint, void> DeleteProgram;
    public delegate* unmanaged<uint, void> UseProgram;
    public delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;
    /// <summary>
    /// Answers -1 when the program has no active uniform of that name, or when the uniform has no
    /// location, as with members of uniform blocks.
    /// </summary>
    public delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    /// <summary>
    /// The Uniform functions write to the program made current by UseProgram, so that call has to
    /// come first. Location -1 is silently ignored.
    /// </summary>
    public delegate* unmanaged<int, float, void> Uniform1f;
    public delegate* unmanaged<int, float, float, void> Uniform2f;
    public delegate* unmanaged<int, float, float, float, void> Uniform3f;
    public delegate* unmanaged<int, float, float, float, float, void> Uniform4f;
    public delegate* unmanaged<int, int, void> Uniform1i;
    public delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public delegate* unmanaged<uint, void> ActiveTexture;
    public delegate* unmanaged<uint, uint, void> BindTexture;
    public delegate* unmanaged<int, uint*, void> GenTextures;
    public delegate* unmanaged<int, uint*, void> DeleteTextures;
    public delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public delegate* unmanaged<uint, int, void> PixelStorei;
    public delegate* unmanaged<int, uint*, void> GenFramebuffers;
    /// <summary>
    /// Handle 0 binds the window's own framebuffer.
    /// </summary>
    public delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    /// <summary>
    /// Compare the answer with FramebufferComplete; drawing into an incomplete framebuffer raises
    /// an error and draws nothing.
    /// </summary>
    public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    /// <summary>
    /// Both rectangles are given as corners, not as position and size. When the mask holds depth or
    /// stencil bits the filter must be Nearest.
    /// </summary>
    public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public delegate* unmanaged<uint, void> DrawBuffer;
    public delegate* unmanaged<uint, void> ReadBuffer;
    /// <summary>
    /// Writes straight into the memory given, so it must be pinned and hold all rows, padded to
    /// PackAlignment.
    /// </summary>
    public delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    /// <summary>
    /// Some parameters write several ints, the viewport four for example, so the target must have
    /// room for as many as the parameter yields.
    /// </summary>
    public delegate* unmanaged<uint, int*, void> GetIntegerv;

    // Stencil group: optional.
    public delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public delegate* unmanaged<uint, void> StencilMask;
    /// <summary>
    /// Sets the value that Clear writes with StencilBufferBit; StencilMask limits which bits that
    /// clear can change.
    /// </summary>
    public delegate* unmanaged<int, void> ClearStencil;

    /// <summary>
    /// Private so that instances come from TryLoad, which returns none with a core pointer missing.
    /// </summary>
    private GlApi()
    {
    }

    /// <summary>True when the stencil functions were found.</summary>
    public bool HasStencil { get; private set; }

    /// <summary>The proc-address function of this desktop (see <see cref="GlLoader"/>), or null with the reason when it cannot be had.</summary>
    public static Func<string, nint>? SystemLoader(out string? reason) => GlLoader.ForCurrentHost(out reason) is { } loader ? loader.GetProcAddress : null;

    /// <summary>Loads every function through <paramref name="getProc"/>; null with the missing name in <paramref name="missing"/> when a core one is absent.</summary>
    public static GlApi? TryLoad(Func<string, nint> getProc, out string? missing)
    {
        var gl = new GlApi();
        missing = null;
        // A local of its own because a local function cannot capture an out parameter; it is
        // copied to missing at the end.
        string? firstMissing = null;
        nint Get(string name)
        {
            nint p = getProc(name);
            if (p == 0)
            {
                // Keeps the first name only: if glClear and glDrawArrays are both absent, glClear
                // is reported, as it is asked for first.
                firstMissing ??= name;
            }

            return p;
        }

        // Lookups carry on after a miss, since the result is judged once below. Each cast must
        // repeat its field's signature exactly, and a new core function needs both a field and a
        // line before that check.
        gl.GetError = (delegate* unmanaged<uint>)Get("glGetError");
        gl.Enable = (delegate* unmanaged<uint, void>)Get("glEnable");
        gl.Disable = (delegate* unmanaged<uint, void>)Get("glDisable");
        gl.Viewport = (delegate* unmanaged<int, int, int, int, void>)Get("glViewport");
        gl.ClearColor = (delegate* unmanaged<float, float, float, float, void>)Get("glClearColor");
        gl.ClearDepth = (delegate* unmanaged<double, void>)Get("glClearDepth");
        gl.Clear = (delegate* unmanaged<uint, void>)Get("glClear");
        gl.DepthFunc = (delegate* unmanaged<uint, void>)Get("glDepthFunc");
        gl.DepthMask = (delegate* unmanaged<byte, void>)Get("glDepthMask");
        gl.ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Get("glColorMask");
        gl.CullFaceMode = (delegate* unmanaged<uint, void>)Get("glCullFace");
        gl.FrontFace = (delegate* unmanaged<uint, void>)Get("glFrontFace");
        gl.BlendFuncSeparate = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glBlendFuncSeparate");
        gl.BlendEquation = (delegate* unmanaged<uint, void>)Get("glBlendEquation");
        gl.GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("glGenVertexArrays");
        gl.BindVertexArray = (delegate* unmanaged<uint, void>)Get("glBindVertexArray");
        gl.DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("glDeleteVertexArrays");
        gl.GenBuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenBuffers");
        gl.BindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer");
        gl.BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData");
        gl.DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteBuffers");
        gl.EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Get("glEnableVertexAttribArray");
        gl.VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Get("glVertexAttribPointer");
        gl.DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Get("glDrawElements");
        gl.DrawArrays = (delegate* unmanaged<uint, int, int, void>)Get("glDrawArrays");
        gl.DrawElementsInstanced = (delegate* unmanaged<uint, int, uint, nint, int, void>)Get("glDrawElementsInstanced");
        gl.VertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)Get("glVertexAttribDivisor");
        gl.CreateShader = (delegate* unmanaged<uint, uint>)Get("glCreateShader");
        gl.ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get("glShaderSource");
        gl.CompileShader = (delegate* unmanaged<uint, void>)Get("glCompileShader");
        gl.GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetShaderiv");
        gl.GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("glGetShaderInfoLog");
        gl.DeleteShader = (delegate* unmanaged<uint, void>)Get("glDeleteShader");
        gl.CreateProgram = (delegate* unmanaged<uint>)Get("glCreateProgram");
        gl.AttachShader = (delegate* unmanaged<uint, uint, void>)Get("glAttachShader");
        gl.BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)Get("glBindAttribLocation");
        gl.LinkProgram = (delegate* unmanaged<uint, void>)Get("glLinkProgram");
        gl.GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetProgramiv");
        gl.GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("glGetProgramInfoLog");
        gl.DeleteProgram = (delegate* unmanaged<uint, void>)Get("glDeleteProgram");
        gl.UseProgram = (delegate* unmanaged<uint, void>)Get("glUseProgram");
        gl.GetActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)Get("glGetActiveUniform");
        gl.GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get("glGetUniformLocation");
        gl.Uniform1f = (delegate* unmanaged<int, float, void>)Get("glUniform1f");
        gl.Uniform2f = (delegate* unmanaged<int, float, float, void>)Get("glUniform2f");
        gl.Uniform3f = (delegate* unmanaged<int, float, float, float, void>)Get("glUniform3f");
        gl.Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Get("glUniform4f");
        gl.Uniform1i = (delegate* unmanaged<int, int, void>)Get("glUniform1i");
        gl.UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get("glUniformMatrix4fv");
        gl.ActiveTexture = (delegate* unmanaged<uint, void>)Get("glActiveTexture");
        gl.BindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
        gl.GenTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures");
        gl.DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures");
        gl.TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexImage2D");
        gl.TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
        gl.PixelStorei = (delegate* unmanaged<uint, int, void>)Get("glPixelStorei");
        gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        gl.BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer");
        gl.FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Get("glFramebufferTexture2D");
        gl.FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glFramebufferRenderbuffer");
        gl.CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Get("glCheckFramebufferStatus");
        gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        gl.BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindRenderbuffer");
        gl.RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Get("glRenderbufferStorage");
        gl.RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Get("glRenderbufferStorageMultisample");
        gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer");
        gl.DrawBuffer = (delegate* unmanaged<uint, void>)Get("glDrawBuffer");
        gl.ReadBuffer = (delegate* unmanaged<uint, void>)Get("glReadBuffer");
        gl.ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get("glReadPixels");
        gl.GetIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv");
        // One missing core function rejects the whole table, so callers need no null checks on
        // core fields.
        if (firstMissing is not null)
        {
            missing = firstMissing;
            return null;
        }

        // These go to getProc directly, not through Get, so an absent one leaves a null pointer
        // without failing the load.
        gl.StencilFunc = (delegate* unmanaged<uint, int, uint, void>)getProc("glStencilFunc");
        gl.StencilOp = (delegate* unmanaged<uint, uint, uint, void>)getProc("glStencilOp");
        gl.StencilMask = (delegate* unmanaged<uint, void>)getProc("glStencilMask");
        gl.ClearStencil = (delegate* unmanaged<int, void>)getProc("glClearStencil");
        // All four or nothing: with only glClearStencil absent, HasStencil is false although the
        // other three pointers are set.
        gl.HasStencil = gl.StencilFunc != null && gl.StencilOp != null && gl.StencilMask != null && gl.ClearStencil != null;
        return gl;
    }
}
