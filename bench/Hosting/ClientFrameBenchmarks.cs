using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Korframe.Net;
using Tolvane.Engine;

namespace Tolvane.Bench.Hosting;

/// <summary>
/// One frame of a client in a 10-player match: an authority hosting the release map with nine bots and one client
/// joined over real loopback UDP, each in its own engine runtime. Before each measured frame the authority runs one
/// frame (outside the measurement) and sends its snapshot; the measured frame is the client's whole engine frame:
/// receiving and decoding the snapshot, rewinding to the tick the authority applied and re-simulating its own
/// predicted ticks, predicting the next tick, and interpolating what it shows. Setup prints the ticks the client
/// re-simulated and predicted per frame over the measured frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 60, iterationCount: 300, invocationCount: 1)]
public class ClientFrameBenchmarks
{
    private LoopbackHost _authority = null!;
    private LoopbackHost _client = null!;
    private long _frames;
    private long _ticks;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _authority = LoopbackHost.Launch("korframe:l?listen=0&name=A&botcount=9");
        int port = _authority.Match.GameInstance!.HostUri!.Port;
        _client = LoopbackHost.Launch("korframe://127.0.0.1:" + port + "?name=B", _authority);
        GameInstance game = _client.Match.GameInstance!;
        LoopbackHost.StepUntil(() => game.IsReady && game.ServerHistory!.LastTick > 0, _authority, _client);

        // Into the match, so the world holds what a match in progress holds.
        for (int i = 0; i < 30 * 20; i++)
        {
            _authority.Step();
            _client.Step();
        }

        game.OnFrameStats += stats =>
        {
            _frames++;
            _ticks += stats.WorldIterations;
        };
    }

    [IterationSetup]
    public void AuthorityFrame() => _authority.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant(
            $"// Client frames: {_frames}, world ticks simulated per frame (re-simulated and predicted) {(double)_ticks / Math.Max(1, _frames):F2}"));
        _client.Dispose();
        _authority.Dispose();
    }

    /// <summary>The client's engine frame.</summary>
    [Benchmark]
    public void ClientFrame() => _client.Step();
}
