using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Raylib.Tests.Rendering;

/// <summary>The window of every GL backend test: a test hands it a world and, where it needs one, its own pipeline.</summary>
public sealed class GlWindowFixture() : GlTestWindow(Width, Height, "render tests", Shaders)
{
    public const int Width = 320;
    public const int Height = 240;

    public static ShaderLibrary Shaders { get; } = new(new Resources(Resources.DefaultRoot));

    /// <summary>
    /// Draws one frame of <paramref name="world"/> with <paramref name="pipeline"/> (the default pipeline when null),
    /// saves it as "<paramref name="name"/>.png" and returns the window's pixels, bottom row first.
    /// </summary>
    public Color32[] Render(RenderWorld world, string name, RenderPipeline? pipeline = null, IRenderBackend? backend = null) =>
        RenderFrame(world, name, pipeline is null ? null : new FixedPipelineAsset(pipeline), backend);

    private sealed class FixedPipelineAsset(RenderPipeline pipeline) : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => pipeline;
    }
}

// The native layer allows one window per process: window collections never run beside each other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlWindowCollection : ICollectionFixture<GlWindowFixture>
{
    public const string Name = "GL window";
}
