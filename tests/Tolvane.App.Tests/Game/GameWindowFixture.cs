using System.Numerics;
using System.Text.Json.Nodes;
using Tolvane.App.Root;
using Tolvane.App.Tests.States;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.UI;

namespace Tolvane.App.Tests.Game;

/// <summary>
/// The player build in one real window of this process (the native layer allows one): booted with its settings
/// downloaded from a local server that publishes a newer copy with a short match (fast search, a death circle that
/// closes within seconds), so that a whole game runs in a test. Frames are driven one by one. A derived fixture
/// publishes other match rules.
/// </summary>
public class GameWindowFixture : IDisposable
{
    private readonly DisplayServer _display;
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tolvane-game-" + Guid.NewGuid().ToString("N"));
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public GameWindowFixture()
        : this(ShortMatchSettings())
    {
    }

    /// <summary>Boots the game with <paramref name="publishedSettings"/> as the downloaded game-settings copy.</summary>
    protected GameWindowFixture(string publishedSettings)
    {
        _display = DisplayServer.AcquireAsync().GetAwaiter().GetResult();
        if (_display.Display is not null)
        {
            System.Environment.SetEnvironmentVariable("DISPLAY", _display.Display);
        }

        Settings = new SettingsServer(200, publishedSettings);
        Directory.CreateDirectory(_home);
        Runtime = new EngineRuntime(new EngineOptions { PreferencesPath = Path.Combine(_home, "prefs.json") });
        Driver = new WindowDriver(Runtime, new WindowDriverOptions { TargetFrameRate = 30, Title = "Tolvane game test" });
        _thread = new Thread(RunWindowThread) { IsBackground = true, Name = "game window" };
        _thread.Start();
        Invoke(() =>
        {
            Driver.Open();
            Window = Program.GameWindow.Open(Driver, Runtime, new BuildFlags(true, false), AppOptionsWith(Settings.Uri));
        });
    }

    /// <summary>The search time of the published copy.</summary>
    public const float SearchSeconds = 1f;

    public EngineRuntime Runtime { get; }

    public WindowDriver Driver { get; }

    internal Program.GameWindow Window { get; private set; } = null!;

    internal GameShell Shell => Window.Shell;

    internal SettingsServer Settings { get; }

    public static string ArtifactPath(string name) => Path.Combine(AppContext.BaseDirectory, "artifacts", "game", name);

    /// <summary>One window frame with the runtime's context.</summary>
    public void Frame()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        try
        {
            Assert.True(Driver.RunFrame(), "the runtime quit");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Frames until <paramref name="done"/>; false when it did not happen within <paramref name="maxFrames"/>.</summary>
    public bool FramesUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Frame();
        }

        return done();
    }

    /// <summary>A mouse click on the centre of the object at <paramref name="path"/> in <paramref name="window"/>, between frames.</summary>
    public void Click(IExtendedWindow window, string path)
    {
        UICanvasSet.For(Runtime).RebuildAll();
        var widget = (SceneComponent)(window.GetType().GetProperty("Widget")!.GetValue(window) ?? throw new InvalidOperationException("the window has no widget"));
        SceneObject target = widget.SceneObject.FindChild(path) ?? throw new InvalidOperationException("no object " + path);
        Vector2 at = target.GetComponent<UIRectangle>()!.ScreenRect.Center;
        Window.Ui.Events.PointerDown(UIEventSystem.MousePointerId, at);
        Window.Ui.Events.PointerUp(UIEventSystem.MousePointerId, at);
    }

    internal PngImage Screenshot(string name)
    {
        string path = ArtifactPath(name);
        Assert.True(Driver.SaveScreenshot(path));
        return PngImage.Decode(File.ReadAllBytes(path));
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the window's own thread (its GL context is current there only) and waits;
    /// an exception it throws, a failed assertion included, is thrown here.
    /// </summary>
    public void Invoke(Action action)
    {
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }

        Invoke(() =>
        {
            Runtime.Quit();
            Window.Shell.Shutdown();
            Window.Dispose();
            Driver.Dispose();
        });
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        Settings.Dispose();
        _display.Dispose();
        try
        {
            Directory.Delete(_home, true);
        }
        catch (IOException)
        {
        }
    }

    private void RunWindowThread()
    {
        foreach (Action action in _work.GetConsumingEnumerable())
        {
            action();
        }
    }

    private static AppOptions AppOptionsWith(string settingsUri)
    {
        Assert.True(AppOptions.TryParse(["--settings-uri", settingsUri], out AppOptions options, out string error), error);
        return options;
    }

    /// <summary>The shipped document, published as a newer version with a one-second search and <paramref name="edit"/> applied to every preset.</summary>
    internal static string PublishedSettings(Action<JsonNode> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        JsonNode document = JsonNode.Parse(StateBed.Document(1000))!;
        document["ReleaseSettings"]!["FakeSearchTimer"] = SearchSeconds;
        // A port free on this machine (a published copy must name one): the matches of the run take turns on it.
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0)))
        {
            document["ReleaseSettings"]!["Port"] = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (JsonNode? preset in document["SettingsPresets"]!["SettingsPresets"]!.AsArray())
        {
            edit(preset!["Preset"]!);
        }

        return document.ToJsonString();
    }

    /// <summary>Three bots and a circle that closes <paramref name="circleSeconds"/> after the start and then kills at once.</summary>
    internal static string ShortMatchSettings(int circleSeconds = 5) => PublishedSettings(body =>
        {
            body["BotSettings"]!["BotsCount"] = 3;
            body["DeathCircleSettings"]!["DeathCircles"] = new JsonArray(new JsonObject
            {
                ["TimeoutSec"] = circleSeconds,
                ["DurationSec"] = 1,
                ["DamageCooldownTimeSec"] = 0.2,
                ["RadiusStart"] = 150,
                ["RadiusMin"] = 0.5,
                ["DamageMin"] = 1000,
                ["DamageMax"] = 1000,
            });
        });
}

// Alone: a whole game in a window is heavy, and the window and process tests beside it measure time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection : ICollectionFixture<GameWindowFixture>
{
    public const string Name = "Game window";
}
