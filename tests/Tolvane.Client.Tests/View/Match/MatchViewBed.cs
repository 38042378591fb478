using System.Globalization;
using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>
/// A headless runtime with the whole client stack: visual and window templates, databases, pool, windows stack,
/// game factory and facade container, its frames stepped by the test. The runtime's context is the test thread's
/// synchronisation context while the bed lives.
/// </summary>
internal sealed class MatchViewBed : IDisposable
{
    /// <summary>The match-view tests run one after another: each runs real matches and waits on thread-pool lookups.</summary>
    public const string Collection = "Match views";

    private static int _nextPort = 24800 + (Environment.ProcessId % 400);
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public MatchViewBed()
    {
        GameRandom.Seed(77);
        Runtime = new EngineRuntime();
        Runtime.Scenes.SetActiveScene(Runtime.Scenes.CreateScene("client"));
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        Driver = new HeadlessDriver(Runtime);
        Stack = ClientMatchStack.Create(Runtime, Analytics);
        Stack.UiRoot.Canvas.Screen = Screen;
        Screen.SetSize(1280, 720);
        Runtime.Rendering.SetDisplaySize(0, 1280, 720);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessDriver Driver { get; }

    public ClientMatchStack Stack { get; }

    public Tolvane.Engine.UI.UIScreen Screen { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>A free-looking loopback port for one listening match.</summary>
    public static int NextPort() => Interlocked.Increment(ref _nextPort);

    /// <summary>A listening match URI with <paramref name="bots"/> bots.</summary>
    public static string ListenUri(int port, int bots, string name = "Me") =>
        string.Format(CultureInfo.InvariantCulture, "korframe:l?listen={0}&name={1}&botcount={2}", port, name, bots);

    /// <summary>Launches a view and steps frames until it is registered.</summary>
    public GameFacade Launch(string uri, string map = "TestScene", float offsetX = 0f)
    {
        Task<GameFacade?> launch = Stack.LaunchAsync(uri, map, new System.Numerics.Vector3(offsetX, 0f, 0f));
        Assert.True(Driver.StepUntil(() => launch.IsCompleted, 300), "the match view was not made");
        return launch.GetAwaiter().GetResult() ?? throw new InvalidOperationException("no match view");
    }

    /// <summary>The result of a task the test has already seen complete.</summary>
    public static T Completed<T>(Task<T> task) => task.IsCompleted ? task.GetAwaiter().GetResult() : throw new InvalidOperationException("not complete");

    /// <summary>Frames until the windows have loaded (their templates are looked up on the thread pool).</summary>
    public void LoadWindows()
    {
        for (int i = 0; i < 10_000 && !Stack.Windows.IsReady; i++)
        {
            Driver.Step();
            Thread.Sleep(1);
        }

        Assert.True(Stack.Windows.IsReady, "the windows never finished loading");
    }

    public void Step(int frames = 1) => Driver.Step(frames);

    public void Dispose()
    {
        Stack.Dispose();
        Driver.Step(2);
        SynchronizationContext.SetSynchronizationContext(_previous);
    }

    /// <summary>Analytics that keep every event name.</summary>
    internal sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<(string Name, IDictionary<string, object>? Parameters)> Events { get; } = new();

        public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush) => Events.Add((eventName, parameters));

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
}
