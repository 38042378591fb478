/*
 * Drives a GameFactory on the fixture's runtime and checks what a creation leaves behind: its
 * handle, the count of loaded scenes, the loader's state and the log. Create starts a creation
 * inside OnMain and then awaits it, so a test receives either a handle or null. OnLog gathers
 * messages into _logged from construction until Dispose, and the assertions search that list
 * afterwards. Tests that get a handle dispose it themselves.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Hosting.Tests.Server;
using GameSettingsProvider = Tolvane.Simulation.Settings.GameSettingsProvider;

namespace Tolvane.Hosting.Tests.Host;

/// <summary>
/// Server handles from the game factory: the roles a URI gives, overlapping creations, and failures at each step, which
/// must log, complete with none and leave nothing behind (no host object, no scene, no busy loader).
/// </summary>
public sealed class GameFactoryTests : IDisposable
{
    private readonly ServerFixture _server = new();
    private readonly List<(LogType Type, string Text)> _logged = new();
    /// <summary>
    /// Log.MessageLogged is static, so the handler also hears other threads; this id lets OnLog
    /// tell them apart.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public GameFactoryTests() => Log.MessageLogged += OnLog;

    /// <summary>
    /// Unsubscribing comes first, so messages from the server's shutdown are not recorded and the
    /// static event no longer holds this instance.
    /// </summary>
    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        _server.Dispose();
    }

    private GameFactory Factory => _server.Factory;

    /// <summary>
    /// With no match present the tests expect 1 here, so a leftover scene shows as a higher count.
    /// </summary>
    private int LoadedScenes => _server.Runtime.Scenes.LoadedScenes.Count;

    [Fact]
    public void ListenUri_MakesAServerHost_ListeningOnItsPort_WithItsBots()
    {
        // A concrete port, unlike listen=0, gives the HostUri check a number to compare with.
        int port = FreeUdpPort();
        GameHostWrapper match = Create("korframe:l?listen=" + port + "&name=A&botcount=7", "TestScene")!;
        try
        {
            Assert.NotNull(match);
            Assert.Equal(GameHost.ServerName, match.GameHost.SceneObject.Name);
            Assert.Same(match.GameScene.Scene, match.GameHost.SceneObject.Scene);
            Assert.Equal(port, match.GameInstance!.HostUri!.Port);
            Assert.Equal(7, match.GameInstance.GetConnectionsCount());
            Assert.NotNull(match.GameHost.GameId);
            Assert.DoesNotContain(_logged, l => l.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            // The handle may be null here, because the finally block also runs when the NotNull
            // check fails.
            match?.Dispose();
        }
    }

    [Fact]
    public void Authorities_TickAtPhasesOfTheirOwn_AwayFromTheFrameStart()
    {
        // Frames of the fixture start on whole ticks, so where a match's tick 0 lies within a tick is its phase.
        var matches = new List<GameHostWrapper>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                matches.Add(Create("korframe:l?listen=0", "TestScene")!);
            }

            var phases = new List<double>();
            foreach (GameHostWrapper match in matches)
            {
                // StartTime in seconds becomes ticks at 30 per second, and Floor leaves the
                // fraction in [0, 1) even for a negative value: a StartTime of -0.35 gives 10.5
                // ticks and phase 0.5, while 0.01 gives -0.3 and phase 0.7.
                double ticks = -match.GameInstance!.TimeController.StartTime * 30.0;
                double phase = ticks - Math.Floor(ticks);
                // A margin of 0.12 tick is 4 ms from the frame boundary on either side.
                Assert.InRange(phase, 0.12, 0.88);
                // The phase is added only after this check, so it is not compared with itself. A
                // plain difference is enough without wrapping, as the range above keeps 0.12 and
                // 0.88 at least 0.24 apart around the tick's end.
                Assert.DoesNotContain(phases, other => Math.Abs(other - phase) < 0.05);
                phases.Add(phase);
            }
        }
        finally
        {
            foreach (GameHostWrapper match in matches)
            {
                match.Dispose();
            }
        }
    }

    [Fact]
    public void OverlappingCreations_LoadTheirScenesOneAfterTheOther_AndBothRun()
    {
        Task<GameHostWrapper?> first = null!;
        Task<GameHostWrapper?> second = null!;
        // Both requests are made in one callback before either task is awaited, so the second does
        // not wait for the first to complete.
        _server.OnMain(() =>
        {
            first = Factory.CreateGameHost("korframe:l?listen=0", "TestScene", Vector3.Zero);
            second = Factory.CreateGameHost("korframe:l?listen=0", "Arena", Vector3.Zero);
        });
        GameHostWrapper a = _server.Await(first)!;
        GameHostWrapper b = _server.Await(second)!;
        try
        {
            Assert.Equal("TestScene", a.GameScene.Scene.Name);
            Assert.Equal("Arena", b.GameScene.Scene.Name);
            Assert.NotSame(a.GameScene.Scene, b.GameScene.Scene);
            // One scene is there without any match, and each of the two matches adds its own.
            Assert.Equal(3, LoadedScenes);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Fact]
    public void MissingScene_LogsTheException_LeavesTheLoaderIdle_AndTheNextCreationWorks()
    {
        Assert.Null(Create("korframe:l?listen=0", "Nowhere"));

        Assert.False(Factory.SceneLoader.IsBusy);
        Assert.Contains(_logged, l => l.Type == LogType.Exception && l.Text.Contains("Nowhere", StringComparison.Ordinal));
        Assert.Equal(1, LoadedScenes);
        // The same factory and loader serve this creation, so a loader stuck by the failure would
        // show here.
        GameHostWrapper? next = Create("korframe:l?listen=0", "TestScene");
        Assert.NotNull(next);
        next.Dispose();
    }

    [Fact]
    public void FailureAfterTheSceneLoaded_DestroysTheHost_AndUnloadsTheScene()
    {
        // This socket keeps its port bound until the test ends, so the match cannot bind the same
        // one.
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        int held = ((IPEndPoint)holder.LocalEndPoint!).Port;

        Assert.Null(Create("korframe:l?listen=" + held, "TestScene"));
        // The failed match's scene is given two frames to unload before the scenes are counted.
        _server.Step(2);

        Assert.Contains(_logged, l => l.Type == LogType.Exception);
        Assert.Equal(1, LoadedScenes);
        Assert.False(Factory.SceneLoader.IsBusy);
    }

    [Fact]
    public void NoSettingsInForce_LogsAndMakesNothing()
    {
        // Only the settings provider is new and empty; the loader and launch settings are the
        // fixture's. Create is not used below because it goes through the fixture's own factory.
        var factory = new GameFactory(Factory.SceneLoader, Factory.LaunchSettings, new GameSettingsProvider(), new EngineLogProvider(), new LoggingAnalyticsService());
        Task<GameHostWrapper?> creation = null!;
        _server.OnMain(() => creation = factory.CreateGameHost("korframe:l?listen=0", "TestScene", Vector3.Zero));

        Assert.Null(_server.Await(creation));
        Assert.Contains(_logged, l => l.Type == LogType.Exception && l.Text.Contains("No game settings are in force", StringComparison.Ordinal));
        Assert.Equal(1, LoadedScenes);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a port; the probe closes on return so that the
    /// match can bind it.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private GameHostWrapper? Create(string uri, string map)
    {
        Task<GameHostWrapper?> creation = null!;
        _server.OnMain(() => creation = Factory.CreateGameHost(uri, map, Vector3.Zero));
        return _server.Await(creation);
    }

    /// <summary>
    /// Besides dropping other tests' messages, the filter keeps writes to the unsynchronised list
    /// on one thread.
    /// </summary>
    private void OnLog(LogType type, string text)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            _logged.Add((type, text));
        }
    }
}
