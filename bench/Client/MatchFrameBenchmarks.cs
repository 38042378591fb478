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
/// software-GL figures), and through the recording backend, which isolates the game's own cost.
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

    [GlobalSetup(Target = nameof(GlFrame))]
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
        _stack?.Dispose();
        _layer?.Dispose();
        _ui?.Dispose();
        _window?.Dispose();
    }

    [Benchmark]
    public bool GlFrame() => _window!.RunFrame();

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
