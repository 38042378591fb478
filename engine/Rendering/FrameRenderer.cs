namespace Tolvane.Engine.Rendering;

/// <summary>
/// Draws a frame: collects the cameras to draw from the world (by depth) and runs the active pipeline over them on a
/// backend. With no asset set it uses <see cref="DefaultRenderPipeline"/>. Allocates nothing per frame itself.
/// </summary>
public sealed class FrameRenderer
{
    private readonly List<Camera> _cameras = new();
    private RenderPipelineAsset? _asset;
    private RenderPipeline? _pipeline;

    public FrameRenderer(RenderWorld world, IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        World = world;
        Context = new RenderContext(backend, world);
    }

    public RenderWorld World { get; }

    public RenderContext Context { get; }

    /// <summary>The settings of the active pipeline; setting one makes its pipeline.</summary>
    public RenderPipelineAsset? Asset
    {
        get => _asset;
        set
        {
            _asset = value;
            _pipeline = value?.CreatePipeline();
        }
    }

    /// <summary>The pipeline frames are drawn with.</summary>
    public RenderPipeline Pipeline => _pipeline ??= new DefaultRenderPipeline();

    /// <summary>Draws one frame of every camera to draw.</summary>
    public void Render()
    {
        World.GetCamerasToDraw(_cameras);
        IRenderBackend backend = Context.Backend;
        backend.BeginFrame();
        try
        {
            Pipeline.Render(Context, _cameras);
        }
        finally
        {
            backend.EndFrame();
        }
    }
}
