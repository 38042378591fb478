using BenchmarkDotNet.Attributes;
using Korframe.Net;
using Tolvane.Engine;

namespace Tolvane.Bench.Hosting;

/// <summary>
/// The authority's send of one tick's snapshot to ten players: an authority hosting the release map with ten clients
/// joined over real loopback UDP, each in its own engine runtime, played some seconds into the match. One operation
/// is what the authority's frame does for its connections once its tick is stepped: for each of the ten, the snapshot
/// encoded against the tick that client acknowledged (in full without one), framed, and handed to the transport.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AuthoritySendBenchmarks
{
    private const int Players = 10;

    private readonly List<LoopbackHost> _clients = new();
    private LoopbackHost _authority = null!;
    private SnapshotHistory _history = null!;
    private SnapshotBase _newest = null!;
    private ClientConnection[] _connections = Array.Empty<ClientConnection>();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _authority = LoopbackHost.Launch("korframe:l?listen=0&name=A");
        int port = _authority.Match.GameInstance!.HostUri!.Port;
        for (int i = 0; i < Players; i++)
        {
            _clients.Add(LoopbackHost.Launch("korframe://127.0.0.1:" + port + "?name=P" + i, Everyone()));
        }

        GameInstance game = _authority.Match.GameInstance!;
        LoopbackHost.StepUntil(AllReady, _authority, _clients.ToArray());
        for (int i = 0; i < 30 * 5; i++)
        {
            _authority.Step();
            foreach (LoopbackHost client in _clients)
            {
                client.Step();
            }
        }

        _connections = game.GetConnections().ToArray();
        _history = game.LocalHistory!;
        _newest = _history.Get(_history.LastTick);
        Console.WriteLine(FormattableString.Invariant(
            $"// Authority at tick {_newest.Tick} with {_connections.Length} connections; {CountDeltas()} of them acknowledged a tick it still holds, {_connections.Select(c => c.BaseTick).Distinct().Count()} distinct ticks"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (LoopbackHost client in _clients)
        {
            client.Dispose();
        }

        _authority.Dispose();
    }

    /// <summary>The newest snapshot sent to all ten connections, each encoded on its own.</summary>
    [Benchmark(OperationsPerInvoke = 1, Baseline = true)]
    public void SendTenSnapshots()
    {
        foreach (ClientConnection connection in _connections)
        {
            connection.SendGamestate(_history, _newest);
        }
    }

    /// <summary>The same sends in one snapshot batch, as the authority's frame makes them: shared body parts encoded once.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public void SendTenSnapshotsInABatch()
    {
        IMessageSerializer serializer = _authority.Match.GameInstance!.Serializer;
        serializer.BeginSnapshotBatch();
        try
        {
            SendTenSnapshots();
        }
        finally
        {
            serializer.EndSnapshotBatch();
        }
    }

    private LoopbackHost[] Everyone()
    {
        var hosts = new LoopbackHost[_clients.Count + 1];
        hosts[0] = _authority;
        _clients.CopyTo(hosts, 1);
        return hosts;
    }

    private bool AllReady()
    {
        if (_authority.Match.GameInstance!.GetConnectionsCount() < Players)
        {
            return false;
        }

        foreach (LoopbackHost client in _clients)
        {
            GameInstance game = client.Match.GameInstance!;
            if (!game.IsReady || game.ServerHistory!.LastTick <= 0)
            {
                return false;
            }
        }

        return true;
    }

    private int CountDeltas()
    {
        int deltas = 0;
        foreach (ClientConnection connection in _connections)
        {
            deltas += connection.BaseTick >= 0 && _history.Has(connection.BaseTick) ? 1 : 0;
        }

        return deltas;
    }
}
