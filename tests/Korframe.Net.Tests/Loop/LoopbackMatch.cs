using System.Diagnostics;
using Tolvane.Engine;

namespace Korframe.Net.Tests.Loop;

/// <summary>
/// An authority and a client in one process over real loopback UDP. Match time is stepped by the test (1/30 s per
/// frame); the sockets need a few real milliseconds between frames, so each frame yields briefly, and every wait is
/// bounded.
/// </summary>
internal sealed class LoopbackMatch : IDisposable
{
    public const string Service = "arena";
    private const float FrameLength = 1f / 30f;

    private readonly MainThreadContext _context = new();
    private readonly SynchronizationContext? _previous;
    private float _time = 10f;

    public LoopbackMatch()
    {
        _previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        Server = new GameInstance(ServerLog, ServerSerializer);
        Server.SetTickrate(new TimeData(0f, _time), 30);
        Server.Configure(new TravelResult(new System.Uri("korframe:l?listen=0"), 0, Service));
        Server.PostConfigure(ServerWorld, new FakeSnapshotFactory(), null);
        var handler = (Korocket2ServerHandler)Server.ServerHandler!;
        Port = handler.SocketV4!.LocalEndPoint!.Port;
    }

    public GameInstance Server { get; }

    public FakeGameState ServerWorld { get; } = new();

    public FakeSerializer ServerSerializer { get; } = new();

    public RecordingLogger ServerLog { get; } = new();

    public GameInstance? ClientGame { get; private set; }

    public FakeGameState ClientWorld { get; } = new() { NextSample = 77 };

    public FakeSerializer ClientSerializer { get; } = new();

    public RecordingLogger ClientLog { get; } = new();

    public int Port { get; }

    /// <summary>Travels to the server and joins; fails the test when it takes more than a few seconds.</summary>
    public void Join(ConnectionParams? parameters = null, FakeSerializer? clientSerializer = null)
    {
        ServerWorld.Inputs = Server.Inputs;
        var travel = new TravelManager
        {
            ConnectionParams = parameters ?? new ConnectionParams { ServiceName = Service, ConnectionTimeout = 4000 },
        };
        Task<TravelResult> task = travel.Travel($"korframe://127.0.0.1:{Port}?name=bob");
        Assert.True(RunUntil(() => task.IsCompleted), "travel did not finish");
        using TravelResult result = task.GetAwaiter().GetResult();
        var client = new GameInstance(ClientLog, clientSerializer ?? ClientSerializer);
        client.SetTickrate(new TimeData(0f, _time), 30);
        client.Configure(result);
        client.PostConfigure(ClientWorld, new FakeSnapshotFactory(), null);
        ClientGame = client;
    }

    /// <summary>Runs frames of both sides until <paramref name="done"/> holds; false after the real-time bound.</summary>
    public bool RunUntil(Func<bool> done, int maxMilliseconds = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < maxMilliseconds)
        {
            if (done())
            {
                return true;
            }

            Frame();
            Thread.Sleep(1);
        }

        return done();
    }

    /// <summary>Runs <paramref name="frames"/> frames of both sides.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        ClientGame?.Dispose();
        Server.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previous);
    }

    private void Frame()
    {
        _context.Pump();
        _time += FrameLength;
        Server.RunFrame(new TimeData(FrameLength, _time));
        ClientGame?.RunFrame(new TimeData(FrameLength, _time));
    }
}
