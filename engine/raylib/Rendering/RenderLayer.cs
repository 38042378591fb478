using Tolvane.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws a runtime's cameras through the GL backend as one window layer. The backend is made on the first draw (the
/// GL context exists only once the window is open); when it cannot be made the layer logs why once and draws nothing,
/// so the rest of the window keeps working. Keeps display 0 at the window's size.
/// </summary>
public sealed class RenderLayer : IDrawLayer, IDisposable
{
    private readonly RenderWorld _world;
    private readonly ShaderLibrary _shaders;
    private GlRenderBackend? _backend;
    private FrameRenderer? _renderer;
    private RenderPipelineAsset? _asset;
    private bool _failed;

    public RenderLayer(RenderWorld world, ShaderLibrary shaders)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(shaders);
        _world = world;
        _shaders = shaders;
    }

    /// <summary>The backend, once the first draw made it.</summary>
    public GlRenderBackend? Backend => _backend;

    /// <summary>The frame renderer, once the first draw made it; set its asset to change the pipeline.</summary>
    public FrameRenderer? Renderer => _renderer;

    /// <summary>Runs after each frame is rendered, before the layers above draw (tests read pixels here).</summary>
    public Action<GlRenderBackend>? AfterRender { get; set; }

    /// <summary>The pipeline settings frames are drawn with (the default pipeline while null).</summary>
    public RenderPipelineAsset? Asset
    {
        get => _asset;
        set
        {
            _asset = value;
            if (_renderer is not null)
            {
                _renderer.Asset = value;
            }
        }
    }

    /// <inheritdoc />
    public void Draw()
    {
        if (_failed)
        {
            return;
        }

        if (_renderer is null)
        {
            try
            {
                _backend = new GlRenderBackend(_shaders);
                _renderer = new FrameRenderer(_world, _backend) { Asset = _asset };
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                _failed = true;
                Log.Error("The 3D view cannot draw: " + e.Message);
                return;
            }
        }

        _world.SetDisplaySize(0, RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight());
        _renderer.Render();
        AfterRender?.Invoke(_backend!);
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
        _renderer = null;
    }
}
