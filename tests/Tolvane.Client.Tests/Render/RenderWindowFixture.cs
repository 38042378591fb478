using Tolvane.Client.Render;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

/// <summary>The window of every pixel test of the game's pipeline: a test hands it a world and the pipeline settings.</summary>
public sealed class RenderWindowFixture() : GlTestWindow(Width, Height, "pipeline tests", RenderScene.Shaders)
{
    public const int Width = 480;
    public const int Height = 270;

    /// <summary>Draws one frame of <paramref name="world"/> through the game's pipeline and returns the pixels, bottom row first.</summary>
    public Color32[] Render(RenderWorld world, KorRenderPipelineAsset settings, string name) => RenderFrame(world, name, settings);
}

// The native layer allows one window per process: this collection runs after the parallel ones, never beside
// another window test.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderWindowCollection : ICollectionFixture<RenderWindowFixture>
{
    public const string Name = "Render window";
}
