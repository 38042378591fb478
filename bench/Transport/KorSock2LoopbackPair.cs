/*
 * Pumps a client and a server KorSock2 over loopback on the caller's thread. Start listens,
 * connects and polls until the server callback has stored a nonzero tag, which later addresses the
 * echoes. After that SendToServer queues client messages and Poll drains both sockets, counts what
 * arrived and ticks them. Start must therefore run before any echo is needed, and the counters
 * move only inside Poll.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Tolvane.Bench.Transport;

internal sealed class KorSock2LoopbackPair : ILoopbackPair
{
    /// <summary>
    /// Each side has its own pool, shared with its AsyncSock, so a received buffer must go back to
    /// the pool of the side that received it.
    /// </summary>
    private readonly CoreBufferPool _serverPool = new();
    private readonly CoreBufferPool _clientPool = new();
    private readonly KorSock2 _server;
    private readonly KorSock2 _client;
    private readonly Callbacks _serverEvents = new();
    private uint _clientTag;

    public KorSock2LoopbackPair()
    {
        _server = new KorSock2(_serverPool, new AsyncSock(_serverPool, AddressFamily.InterNetwork), _serverEvents);
        _client = new KorSock2(_clientPool, new AsyncSock(_clientPool, AddressFamily.InterNetwork), null);
    }

    public long ServerReceived { get; private set; }

    public long ClientReceived { get; private set; }

    public bool Echo { get; set; }

    public void Start()
    {
        // Port 0 lets the system pick a free port, which the client then reads from LocalEndPoint,
        // so listening has to come first.
        _server.Listen(0, null);
        _client.Connect(IPAddress.Loopback, _server.LocalEndPoint!.Port, "bench");
        var watch = Stopwatch.StartNew();
        _client.Send([0], 0, 1, true);
        while (_serverEvents.Tag == 0)
        {
            Poll();
            if (watch.ElapsedMilliseconds > 5000)
            {
                throw new InvalidOperationException("The transport pair did not connect.");
            }
        }

        _clientTag = _serverEvents.Tag;
        ServerReceived = 0;
        ClientReceived = 0;
    }

    public void SendToServer(byte[] message, int length) => _client.Send(message, 0, length, true);

    public void Poll()
    {
        var packet = default(ReceivedSmartPacket2);
        while (_server.Receive(ref packet))
        {
            ServerReceived++;
            if (Echo)
            {
                // The echo is sent before Put, because the buffer may be reused once it is back in
                // the pool.
                _server.Send(_clientTag, packet.Buffer, packet.Offset, packet.Length, true);
            }

            _serverPool.Put(packet.Buffer);
        }

        while (_client.Receive(ref packet))
        {
            ClientReceived++;
            _clientPool.Put(packet.Buffer);
        }

        _server.Tick();
        _client.Tick();
    }

    public void Dispose()
    {
        _client.Close();
        _server.Close();
    }

    private sealed class Callbacks : IKorockets2Callbacks
    {
        public uint Tag;

        public void OnConnect(IPEndPoint? ep, uint tag, string? resource) => Tag = tag;

        public void OnDisconnect(IPEndPoint? ep, uint tag, string reason)
        {
        }
    }
}
