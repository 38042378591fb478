using Tolvane.Client;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Raylib.UI;

namespace Tolvane.App;

/// <summary>
/// The window's 3D layer, made the same way for the shipped game and the --uri window: drawn through the game's
/// pipeline with the composition's settings and shaders, under the interface.
/// </summary>
internal static class MatchRenderLayer
{
    /// <summary>Adds the layer to <paramref name="driver"/> below <paramref name="ui"/>'s layer; the caller disposes it.</summary>
    public static RenderLayer Install(WindowDriver driver, UIWindowSetup ui, EngineRuntime runtime, MatchViewComposition composition)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(composition);
        var render = new RenderLayer(runtime.Rendering, composition.Shaders) { Asset = composition.Pipeline };
        driver.RemoveLayer(ui.Layer);
        driver.AddLayer(render);
        driver.AddLayer(ui.Layer);
        return render;
    }
}
