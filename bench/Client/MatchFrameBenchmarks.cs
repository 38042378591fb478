using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tolvane.Bench.Rendering;
using Tolvane.Client;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.Rendering;
using Tolvane.Simulation.Shell;

namespace Tolvane.Bench.Client;

/// <summary>
/// One client frame of a local match with the player and nine bots on the release map: the match's tick, the match
/// view's followers, the battle windows and their layout, and the 3D frame. Through the GL backend in a real
/// 1280x720 window with the interface drawn over it (needs a display: Xvfb with LIBGL_ALWAYS_SOFTWARE=1 for the
/// software-GL figures), and through the recording backend, which isolates the game's own cost. The window frame is
/// measured twice over, side by side: the --uri window's match (<see cref="GlFrame"/>) and the shipped game's match,
/// started from the lobby with BATTLE (<see cref="ShippedGlFrame"/>), in the order A B A B, so that a change of the
/// machine's load during the run shows as a difference between the two runs of the same path.
/// </summary>
/// <remarks>
/// The iterations are counted out (20 of 30 frames after 3 warm-up iterations), so every measured frame lies in the
/// first half minute of the match, with all ten heroes alive; an open-ended run would go on into a match that has
/// ended and measure empty frames.
/// </remarks>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 30)]
public class MatchFrameBenchmarks
{
    private const float FrameTime = 1f / 30f;
    private EngineRuntime _runtime = null!;
    private ClientMatchStack _stack = null!;
    private WindowDriver? _window;
    private UIWindowSetup? _ui;
    private RenderLayer? _layer;
    private FrameRenderer? _recording;
    private RecordingBackend? _recorder;
    private Tolvane.App.Program.GameWindow? _game;
    private string? _home;

    [GlobalSetup(Targets = [nameof(GlFrame), nameof(GlFrameAgain)])]
    public void SetUpGl()
    {
        _runtime = new EngineRuntime();
        _window = new WindowDriver(_runtime, new WindowDriverOptions { Width = 1280, Height = 720, TargetFrameRate = 0, ShowFrameCounter = false });
        _window.Open();
        _ui = UIWindowSetup.Install(_window, _runtime);
        Launch(_ui.Sprites);
        _layer = new RenderLayer(_runtime.Rendering, _stack.Shaders) { Asset = _stack.Pipeline };
        _window.RemoveLayer(_ui.Layer);
        _window.AddLayer(_layer);
        _window.AddLayer(_ui.Layer);
        for (int i = 0; i < 30; i++)
        {
            _window.RunFrame();
        }
    }

    [GlobalSetup(Targets = [nameof(ShippedGlFrame), nameof(ShippedGlFrameAgain)])]
    public void SetUpShippedGl()
    {
        // A private data folder, and a settings address that refuses at once: the shipped settings are used.
        _home = Path.Combine(Path.GetTempPath(), "tolvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        _runtime = new EngineRuntime(new EngineOptions { PreferencesPath = Path.Combine(_home, "prefs.json") });
        SynchronizationContext.SetSynchronizationContext(_runtime.Context);
        Log.WriteToConsole = false;
        _window = new WindowDriver(_runtime, new WindowDriverOptions { Width = 1280, Height = 720, TargetFrameRate = 0, ShowFrameCounter = false });
        _window.Open();
        if (!Tolvane.App.AppOptions.TryParse(["--settings-uri", "http://127.0.0.1:9/none"], out Tolvane.App.AppOptions options, out string error))
        {
            throw new InvalidOperationException(error);
        }

        _game = Tolvane.App.Program.GameWindow.Open(_window, _runtime, new Tolvane.App.Root.BuildFlags(true, false), options, TimeSpan.FromSeconds(1));
        Tolvane.App.GameShell shell = _game.Shell;

        // The shell holds the app at 30 frames a second; measured unthrottled, as the --uri match is.
        _runtime.Application.TargetFrameRate = 0;
        RunWindowUntil(() => shell.State is Tolvane.App.States.LobbyState && shell.Root.WindowsStack.IsReady, "no lobby");
        _window.RunFrame();
        ClickBattle(((Tolvane.App.States.LobbyState)shell.State).LobbyWindow!);
        var container = (GameFacadeContainer)shell.Root.StateFactory.GameFacadeContainer;
        RunWindowUntil(() => shell.State is Tolvane.App.States.GameplayState && container.Current is not null && shell.Root.WindowsStack.IsReady, "no match");

        // Past the joining of the bots, into the running match, as the --uri match.
        for (int i = 0; i < 150; i++)
        {
            _window.RunFrame();
        }
    }

    [GlobalSetup(Target = nameof(RecordingFrame))]
    public void SetUpRecording()
    {
        _runtime = new EngineRuntime();
        Launch(null);
        _runtime.Rendering.SetDisplaySize(0, 1280, 720);
        _recorder = new RecordingBackend();
        _recording = new FrameRenderer(_runtime.Rendering, _recorder) { Asset = _stack.Pipeline };
        for (int i = 0; i < 30; i++)
        {
            RecordingFrame();
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        if (_game is not null)
        {
            _runtime.Quit();
            _game.Shell.Shutdown();
            _game.Dispose();
        }

        if (_home is not null)
        {
            Directory.Delete(_home, true);
        }

        _stack?.Dispose();
        _layer?.Dispose();
        _ui?.Dispose();
        _window?.Dispose();
    }

    /// <summary>A: the --uri window's match frame.</summary>
    [Benchmark(Baseline = true)]
    public bool GlFrame() => _window!.RunFrame();

    /// <summary>B: the shipped game's match frame, the match started from the lobby.</summary>
    [Benchmark]
    public bool ShippedGlFrame() => _window!.RunFrame();

    /// <summary>A again.</summary>
    [Benchmark]
    public bool GlFrameAgain() => _window!.RunFrame();

    /// <summary>B again.</summary>
    [Benchmark]
    public bool ShippedGlFrameAgain() => _window!.RunFrame();

    [Benchmark]
    public int RecordingFrame()
    {
        _runtime.RunFrame(FrameTime);
        _recorder!.Clear();
        _recording!.Render();
        return _recorder.Draws.Count;
    }

    // The match is made on the runtime's own context, pumped by headless frames until its view exists.
    private void Launch(Tolvane.Engine.UI.UISpriteLibrary? sprites)
    {
        SynchronizationContext.SetSynchronizationContext(_runtime.Context);
        Log.WriteToConsole = false;
        _stack = ClientMatchStack.Create(_runtime, new QuietAnalytics(), sprites);
        Task<GameFacade?> launch = _stack.LaunchAsync("korframe:l?listen=23990&name=Me&botcount=9");
        for (int i = 0; i < 3000 && (!launch.IsCompleted || !_stack.Windows.IsReady); i++)
        {
            _runtime.RunFrame(FrameTime);
            Thread.Yield();
        }

        if (launch.GetAwaiter().GetResult() is null)
        {
            throw new InvalidOperationException("The benchmark match could not be made.");
        }

        // Past the joining of the bots, into the running match.
        for (int i = 0; i < 150; i++)
        {
            _runtime.RunFrame(FrameTime);
        }
    }

    // Bounded by real time: the search waits out its timer, however fast the frames run.
    private void RunWindowUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            _window!.RunFrame();
            Thread.Yield();
        }

        if (!done())
        {
            throw new InvalidOperationException("The shipped benchmark match could not be reached: " + what + " (in " + (_game?.Shell.State.GetType().Name ?? "no game") + ").");
        }
    }

    // A mouse click on the lobby's BATTLE button, through the window's event system.
    private void ClickBattle(Tolvane.Client.UI.ILobbyWindow lobby)
    {
        Tolvane.Engine.UI.UICanvasSet.For(_runtime).RebuildAll();
        var widget = (SceneComponent)(lobby.GetType().GetProperty("Widget")!.GetValue(lobby) ?? throw new InvalidOperationException("the lobby has no widget"));
        SceneObject battle = widget.SceneObject.FindChild("Battle") ?? throw new InvalidOperationException("the lobby has no Battle button");
        System.Numerics.Vector2 at = battle.GetComponent<Tolvane.Engine.UI.UIRectangle>()!.ScreenRect.Center;

        // Between two frames, as the window delivers it: outside the frame's context, so the next frame reads it.
        SynchronizationContext? context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        _game!.Ui.Events.PointerDown(Tolvane.Engine.UI.UIEventSystem.MousePointerId, at);
        _game.Ui.Events.PointerUp(Tolvane.Engine.UI.UIEventSystem.MousePointerId, at);
        SynchronizationContext.SetSynchronizationContext(context);
    }

    private sealed class QuietAnalytics : IAnalyticsService
    {
        public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush)
        {
        }

        public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters)
        {
        }

        public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters)
        {
        }

        public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason)
        {
        }
    }

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(new P99Column(), BenchmarkDotNet.Columns.StatisticColumn.Median);
    }
}
