using System.Diagnostics;
using LiteNetLib;

namespace Tolvane.Bench.Transport;

/// <summary>
/// The yardstick: the same exchange over LiteNetLib. Threaded, as it runs by default: its own logic thread receives
/// and runs its timers, and every send is flushed at once (<c>TriggerUpdate</c>). Manual, as our transport runs: both
/// managers are started in manual mode and received, updated and flushed only from the benchmark's thread, so no
/// other thread does any of the work.
/// </summary>
internal sealed class LiteNetLibLoopbackPair : ILoopbackPair
{
    private const string Key = "bench";

    private readonly EventBasedNetListener _serverListener = new();
    private readonly EventBasedNetListener _clientListener = new();
    private readonly NetManager _server;
    private readonly NetManager _client;
    private readonly bool _manual;
    private readonly Stopwatch _clock = new();
    private long _lastUpdate;
    private NetPeer? _toServer;

    public LiteNetLibLoopbackPair(bool manual)
    {
        _manual = manual;
        _server = new NetManager(_serverListener) { AutoRecycle = true, UpdateTime = 1, IPv6Enabled = false };
        _client = new NetManager(_clientListener) { AutoRecycle = true, UpdateTime = 1, IPv6Enabled = false };
        _serverListener.ConnectionRequestEvent += request => request.AcceptIfKey(Key);
        _serverListener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            ServerReceived++;
            if (Echo)
            {
                peer.Send(reader.RawData, reader.Position, reader.AvailableBytes, DeliveryMethod.ReliableUnordered);
                Flush(_server);
            }
        };
        _clientListener.NetworkReceiveEvent += (peer, reader, channel, method) => ClientReceived++;
    }

    public long ServerReceived { get; private set; }

    public long ClientReceived { get; private set; }

    public bool Echo { get; set; }

    public void Start()
    {
        if (_manual)
        {
            _server.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
            _client.StartInManualMode(0);
            _clock.Start();
        }
        else
        {
            _server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
            _client.Start();
        }

        _toServer = _client.Connect("127.0.0.1", _server.LocalPort, Key);
        var watch = Stopwatch.StartNew();
        while (_toServer.ConnectionState != ConnectionState.Connected)
        {
            Poll();
            if (watch.ElapsedMilliseconds > 5000)
            {
                throw new InvalidOperationException("The LiteNetLib pair did not connect.");
            }
        }

        ServerReceived = 0;
        ClientReceived = 0;
    }

    public void SendToServer(byte[] message, int length)
    {
        _toServer!.Send(message, 0, length, DeliveryMethod.ReliableUnordered);
        Flush(_client);
    }

    public void Poll()
    {
        // In manual mode polling also receives; the update then runs the timers and sends what is queued.
        _server.PollEvents();
        _client.PollEvents();
        if (_manual)
        {
            long now = _clock.ElapsedTicks;
            float elapsedMs = (float)((now - _lastUpdate) * 1000.0 / Stopwatch.Frequency);
            _lastUpdate = now;
            _server.ManualUpdate(elapsedMs);
            _client.ManualUpdate(elapsedMs);
        }
    }

    public void Dispose()
    {
        _client.Stop();
        _server.Stop();
    }

    private void Flush(NetManager manager)
    {
        if (_manual)
        {
            manager.ManualUpdate(0f);
        }
        else
        {
            manager.TriggerUpdate();
        }
    }
}
