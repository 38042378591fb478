using System.Diagnostics;
using LiteNetLib;

namespace Tolvane.Bench.Transport;

/// <summary>The yardstick: the same exchange over LiteNetLib, flushed at once after every send like ours.</summary>
internal sealed class LiteNetLibLoopbackPair : ILoopbackPair
{
    private const string Key = "bench";

    private readonly EventBasedNetListener _serverListener = new();
    private readonly EventBasedNetListener _clientListener = new();
    private readonly NetManager _server;
    private readonly NetManager _client;
    private NetPeer? _toServer;

    public LiteNetLibLoopbackPair()
    {
        _server = new NetManager(_serverListener) { AutoRecycle = true, UpdateTime = 1, IPv6Enabled = false };
        _client = new NetManager(_clientListener) { AutoRecycle = true, UpdateTime = 1, IPv6Enabled = false };
        _serverListener.ConnectionRequestEvent += request => request.AcceptIfKey(Key);
        _serverListener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            ServerReceived++;
            if (Echo)
            {
                peer.Send(reader.RawData, reader.Position, reader.AvailableBytes, DeliveryMethod.ReliableUnordered);
                _server.TriggerUpdate();
            }
        };
        _clientListener.NetworkReceiveEvent += (peer, reader, channel, method) => ClientReceived++;
    }

    public long ServerReceived { get; private set; }

    public long ClientReceived { get; private set; }

    public bool Echo { get; set; }

    public void Start()
    {
        _server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
        _client.Start();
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
        _client.TriggerUpdate();
    }

    public void Poll()
    {
        _server.PollEvents();
        _client.PollEvents();
    }

    public void Dispose()
    {
        _client.Stop();
        _server.Stop();
    }
}
