using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Raylib.Tests.UI;

/// <summary>One real window for every pixel test of the interface (the native layer allows one per process).</summary>
public sealed class UIWindowFixture : IDisposable
{
    public UIWindowFixture()
    {
        string? missing = NativeDisplay.FindMissingDisplayReason();
        if (missing is not null)
        {
            throw new InvalidOperationException("The interface pixel tests need a display (test.sh starts one): " + missing);
        }

        Runtime = new EngineRuntime();
        Scene = Runtime.Scenes.CreateScene("ui-pixels");
        Driver = new WindowDriver(Runtime, new WindowDriverOptions
        {
            Title = "Tolvane UI tests",
            Width = 1280,
            Height = 720,
            TargetFrameRate = 0,
            ShowFrameCounter = false,
            ClearColor = new Raylib_cs.Color(24, 28, 38, 255),
        });
        Driver.Open();
        Ui = UIWindowSetup.Install(Driver, Runtime);
    }

    public EngineRuntime Runtime { get; }

    public Scene Scene { get; }

    public WindowDriver Driver { get; }

    public UIWindowSetup Ui { get; }

    /// <summary>Where screenshots are kept for people to look at, next to the test binaries.</summary>
    public static string ArtifactPath(string name) => Path.Combine(AppContext.BaseDirectory, "artifacts", name);

    public void Dispose()
    {
        Ui.Dispose();
        Driver.Dispose();
    }
}

// The native layer allows one window per process: window collections never run beside each other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UIWindowCollection : ICollectionFixture<UIWindowFixture>
{
    public const string Name = "UI window";
}
