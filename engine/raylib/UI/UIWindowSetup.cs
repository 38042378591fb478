using Tolvane.Engine.UI;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// Puts the interface into a window: loads the shipped fonts as the default family, makes the generated sprites,
/// and hooks input (before each step) and drawing (as a layer) for the canvases of the runtime. Call after the
/// window opened; dispose before it closes.
/// </summary>
public sealed class UIWindowSetup : IDisposable
{
    private readonly WindowDriver _driver;
    private readonly UIRaylibFontLoader _fontLoader;

    private UIWindowSetup(WindowDriver driver, EngineRuntime runtime, string? assetsRoot)
    {
        _driver = driver;
        _fontLoader = UIRaylibFontLoader.FromAssets(assetsRoot);
        Fonts = new UIFontFamily("DejaVu Sans", _fontLoader);
        UIFontFamily.Default = Fonts;
        Sprites = UISpriteFactory.CreateDefault();
        Canvases = UICanvasSet.For(runtime);
        Events = new UIEventSystem(Canvases);
        Input = new UIRaylibInput(Events, driver.Input);
        Layer = new UIDrawLayer(Canvases);
        driver.AddLayer(Layer);
        driver.FrameStarting += Input.Update;
    }

    /// <summary>The default font family (regular and bold).</summary>
    public UIFontFamily Fonts { get; }

    /// <summary>The generated sprites.</summary>
    public UISpriteLibrary Sprites { get; }

    /// <summary>The runtime's canvases.</summary>
    public UICanvasSet Canvases { get; }

    /// <summary>The event system fed from the window.</summary>
    public UIEventSystem Events { get; }

    /// <summary>The input source.</summary>
    public UIRaylibInput Input { get; }

    /// <summary>The drawing layer.</summary>
    public UIDrawLayer Layer { get; }

    /// <summary>
    /// Installs the interface into <paramref name="driver"/>'s open window. Throws <see cref="FileNotFoundException"/>
    /// naming a missing font file.
    /// </summary>
    public static UIWindowSetup Install(WindowDriver driver, EngineRuntime runtime, string? assetsRoot = null)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(runtime);
        return new UIWindowSetup(driver, runtime, assetsRoot);
    }

    /// <summary>Unhooks input and drawing and frees fonts and textures.</summary>
    public void Dispose()
    {
        _driver.FrameStarting -= Input.Update;
        _driver.RemoveLayer(Layer);
        Layer.Dispose();
        _fontLoader.Dispose();
        if (ReferenceEquals(UIFontFamily.Default, Fonts))
        {
            UIFontFamily.Default = null;
        }
    }
}
