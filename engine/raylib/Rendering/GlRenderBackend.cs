using System.Numerics;
using Tolvane.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Executes rendering commands with OpenGL 3.3 in the window's context. It makes its own framebuffers with a
/// depth-stencil attachment and high-dynamic-range colour, compiles one program per pass and keyword variant, and
/// keeps meshes and textures on the device by id. The world's left-handed numbers reach GL unchanged (clip space
/// here is GL's); only the winding differs, so front faces are clockwise. Everything rlgl draws afterwards finds
/// its own state restored. Construct and call only on the window's thread with the window open; execution
/// allocates nothing once programs, meshes and targets exist.
/// </summary>
public sealed unsafe partial class GlRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>Frames a free render target is kept for a request that may come back.</summary>
    private const int FreeTargetFrames = 3;

    private static readonly int ObjectToWorldId = ShaderProperty.Id("_ObjectToWorld");
    private static readonly int ViewMatrixId = ShaderProperty.Id("_ViewMatrix");
    private static readonly int ProjectionMatrixId = ShaderProperty.Id("_ProjectionMatrix");
    private static readonly int ViewProjectionId = ShaderProperty.Id("_ViewProjection");
    private static readonly int InverseViewProjectionId = ShaderProperty.Id("_InverseViewProjection");
    private static readonly int CameraPositionId = ShaderProperty.Id("_WorldSpaceCameraPos");
    private static readonly int SkyColorId = ShaderProperty.Id("_SkyColor");
    private static readonly int BlitSourceId = ShaderProperty.Id("_MainTex");
    private static readonly int EncodeSrgbId = ShaderProperty.Id("_EncodeSrgb");

    private readonly GlApi _gl;
    private readonly Dictionary<long, GlProgram?> _programs = new();
    private readonly Dictionary<int, GlMesh> _meshes = new();
    private readonly Dictionary<int, (uint Handle, int Version)> _textures = new();
    private readonly Dictionary<int, GlRenderTarget> _textureTargets = new();
    private readonly Dictionary<int, GlRenderTarget> _temporaries = new();
    private readonly List<GlRenderTarget> _freeTargets = new();
    private readonly Dictionary<RenderTextureFormat, bool> _formatSupport = new();
    private readonly HashSet<long> _fallbackWarned = new();
    private readonly List<string> _defines = new();
    private readonly GlProgram _errorProgram;
    private readonly GlProgram _shadowProgram;
    private readonly GlProgram? _shadowProgramInstanced;
    private readonly uint _instanceBuffer;
    private BatchKey[] _batchKeys = new BatchKey[256];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private readonly GlProgram _blitProgram;
    private readonly GlProgram _skyProgram;
    private readonly uint _whiteTexture;
    private readonly uint _emptyVertexArray;
    private byte[] _scratch = new byte[4096];
    private long _frame;
    private Camera? _camera;
    private GlRenderTarget? _target;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private RenderState _state;
    private bool _stateKnown;
    private bool _stencilWarned;
    private bool _disposed;

    /// <summary>
    /// Loads the GL functions through <paramref name="getProcAddress"/> (the system's loader when null) and builds the
    /// backend's own programs from <paramref name="shaders"/>. Throws <see cref="InvalidOperationException"/> naming
    /// the first missing core function, and <see cref="InvalidDataException"/> when a built-in shader file is missing.
    /// </summary>
    public GlRenderBackend(ShaderLibrary shaders, Func<string, nint>? getProcAddress = null)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        string? reason = null;
        Func<string, nint> loader = getProcAddress ?? GlApi.SystemLoader(out reason)
            ?? throw new InvalidOperationException("The GL backend cannot run: the system's GL loader is not available (" + reason + ").");
        _gl = GlApi.TryLoad(loader, out string? missing)
            ?? throw new InvalidOperationException($"The GL backend cannot run: the GL function {missing} could not be loaded.");
        if (!_gl.HasStencil)
        {
            Log.Warning("The GL stencil functions could not be loaded: stencil passes (silhouettes, outlines) are skipped; everything else draws.");
            _stencilWarned = true;
        }

        _errorProgram = GlProgram.Build(_gl, ErrorVertexSource, ErrorFragmentSource, Array.Empty<string>(), out string? error)
            ?? throw new InvalidOperationException("The GL backend's error program does not build: " + error);
        _shadowProgram = BuildBuiltIn(shaders, "internal-shadowcaster");
        ShaderPass shadowPass = shaders.Load("internal-shadowcaster").Passes[0];
        _shadowProgramInstanced = GlProgram.Build(_gl, shadowPass.VertexSource, shadowPass.FragmentSource, Array.Empty<string>(), out _, instanced: true);
        _blitProgram = BuildBuiltIn(shaders, "internal-blit");
        _skyProgram = BuildBuiltIn(shaders, "internal-skybox");
        uint handle;
        _gl.GenVertexArrays(1, &handle);
        _emptyVertexArray = handle;
        _gl.GenBuffers(1, &handle);
        _instanceBuffer = handle;
        _gl.BindBuffer(GlApi.ArrayBuffer, _instanceBuffer);
        // Never empty: vertex arrays point at it even when a draw is not instanced.
        _gl.BufferData(GlApi.ArrayBuffer, 64 * 64, null, GlApi.DynamicDraw);
        _whiteTexture = MakeWhiteTexture();
        RestoreWindowState();
    }

    /// <summary>Common state of every backend: globals and held temporaries.</summary>
    public BackendState State { get; } = new();

    /// <inheritdoc />
    public ShaderGlobals Globals => State.Globals;

    /// <inheritdoc />
    public GraphicsDeviceType DeviceType => GraphicsDeviceType.OpenGLCore;

    /// <summary>Whether stencil passes can draw.</summary>
    public bool HasStencil => _gl.HasStencil;

    /// <summary>Draw calls issued since the frame began.</summary>
    public int DrawCallCount { get; private set; }

    /// <inheritdoc />
    public bool SupportsRenderTextureFormat(RenderTextureFormat format)
    {
        if (!_formatSupport.TryGetValue(format, out bool supported))
        {
            GlRenderTarget? probe = GlRenderTarget.TryCreate(_gl, new RenderTargetDescriptor(4, 4, format, format == RenderTextureFormat.Shadowmap ? 16 : 24));
            supported = probe is not null;
            probe?.Delete(_gl);
            _gl.BindFramebuffer(GlApi.Framebuffer, 0);
            _formatSupport[format] = supported;
        }

        return supported;
    }

    /// <inheritdoc />
    public void BeginFrame()
    {
        DrawCallCount = 0;
        _frame++;
    }

    /// <inheritdoc />
    public void Execute(ReadOnlySpan<RenderCommand> commands, ReadOnlySpan<DrawItem> draws)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Whatever rlgl batched so far goes first, then the GL state is ours until the end.
        Rlgl.DrawRenderBatchActive();
        _gl.FrontFace(GlApi.Cw);
        _stateKnown = false;
        try
        {
            for (int i = 0; i < commands.Length; i++)
            {
                ExecuteOne(commands[i], draws);
            }
        }
        finally
        {
            RestoreWindowState();
        }
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        foreach (GlRenderTarget target in _temporaries.Values)
        {
            _freeTargets.Add(target);
        }

        _temporaries.Clear();
        State.ReleaseAllTemporaries();
        TrimFreeTargets();
        _camera = null;
        _target = null;
    }

    /// <summary>
    /// Reads window pixels (bottom-left origin) into <paramref name="pixels"/>, row by row from the bottom. For tests
    /// and screenshots; blocks until the device has drawn.
    /// </summary>
    public void ReadScreenPixels(int x, int y, int width, int height, Span<Color32> pixels)
    {
        if (pixels.Length < width * height)
        {
            throw new ArgumentException($"The buffer holds {pixels.Length} pixels; {width}x{height} need {width * height}.", nameof(pixels));
        }

        Rlgl.DrawRenderBatchActive();
        _gl.BindFramebuffer(GlApi.Framebuffer, 0);
        _gl.PixelStorei(GlApi.PackAlignment, 1);
        fixed (Color32* p = pixels)
        {
            _gl.ReadPixels(x, y, width, height, GlApi.Rgba, GlApi.UnsignedByte, p);
        }
    }

    /// <summary>Frees every device object the backend made.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (GlProgram? program in _programs.Values)
        {
            program?.Delete(_gl);
        }

        foreach (GlMesh mesh in _meshes.Values)
        {
            mesh.Delete(_gl);
        }

        foreach ((uint handle, _) in _textures.Values)
        {
            uint h = handle;
            _gl.DeleteTextures(1, &h);
        }

        foreach (GlRenderTarget target in _textureTargets.Values)
        {
            target.Delete(_gl);
        }

        foreach (GlRenderTarget target in _temporaries.Values)
        {
            target.Delete(_gl);
        }

        foreach (GlRenderTarget target in _freeTargets)
        {
            target.Delete(_gl);
        }

        _errorProgram.Delete(_gl);
        _shadowProgram.Delete(_gl);
        _shadowProgramInstanced?.Delete(_gl);
        uint instances = _instanceBuffer;
        _gl.DeleteBuffers(1, &instances);
        _blitProgram.Delete(_gl);
        _skyProgram.Delete(_gl);
        uint white = _whiteTexture, vao = _emptyVertexArray;
        _gl.DeleteTextures(1, &white);
        _gl.DeleteVertexArrays(1, &vao);
    }

    private GlProgram BuildBuiltIn(ShaderLibrary shaders, string file)
    {
        ShaderPass pass = shaders.Load(file).Passes[0];
        return GlProgram.Build(_gl, pass.VertexSource, pass.FragmentSource, Array.Empty<string>(), out string? error)
            ?? throw new InvalidOperationException($"The GL backend's shader '{file}' does not build: {error}");
    }

    private void ExecuteOne(in RenderCommand c, ReadOnlySpan<DrawItem> draws)
    {
        State.Apply(c);
        switch (c.Type)
        {
            case RenderCommandType.SetupCamera:
                _camera = c.Camera;
                SetViewProjection(c.Matrix, c.Matrix2);
                BindTarget(RenderTargetIdentifier.CameraTarget);
                break;
            case RenderCommandType.GetTemporaryRenderTarget:
                AcquireTemporary(c.Id, c.Descriptor);
                break;
            case RenderCommandType.ReleaseTemporaryRenderTarget:
                if (_temporaries.Remove(c.Id, out GlRenderTarget? released))
                {
                    if (_target == released)
                    {
                        _target = null;
                    }

                    _freeTargets.Add(released);
                }

                break;
            case RenderCommandType.SetRenderTarget:
                BindTarget(c.Target);
                break;
            case RenderCommandType.ClearRenderTarget:
                ClearTarget(c.ClearDepth, c.ClearColor, c.Color, c.Float);
                break;
            case RenderCommandType.SetViewport:
                _gl.Viewport((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                break;
            case RenderCommandType.SetViewProjection:
                SetViewProjection(c.Matrix, c.Matrix2);
                break;
            case RenderCommandType.Blit:
                Blit(c.Source, c.Target);
                break;
            case RenderCommandType.DrawRenderers:
            case RenderCommandType.DrawShadows:
                DrawList(draws.Slice(c.DrawStart, c.DrawCount), c.Batched);
                break;
            case RenderCommandType.DrawSkybox:
                DrawSky(c.Color);
                break;
        }
    }

    private void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
        _viewProjection = view * projection;
    }
}
