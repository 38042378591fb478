using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Korframe.Net.Tests.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

/// <summary>A listening server and a client transport over real IPv4 loopback sockets, with what each delivered.</summary>
internal sealed class RealUdpPair : IDisposable
{
    private readonly CoreBufferPool _serverPool = new();
    private readonly CoreBufferPool _clientPool = new();

    public RealUdpPair()
    {
        ServerSock = new AsyncSock(_serverPool, AddressFamily.InterNetwork);
        Server = new KorSock2(_serverPool, ServerSock, ServerEvents);
        Client = new KorSock2(_clientPool, new AsyncSock(_clientPool, AddressFamily.InterNetwork), ClientEvents);
        Server.Listen(0, ServerEvents);
        Target = new IPEndPoint(IPAddress.Loopback, Server.LocalEndPoint!.Port);
    }

    public AsyncSock ServerSock { get; }

    public KorSock2 Server { get; }

    public KorSock2 Client { get; }

    public RecordingCallbacks ServerEvents { get; } = new();

    public RecordingCallbacks ClientEvents { get; } = new();

    public IPEndPoint Target { get; }

    public List<TransportPair.Delivery> AtServer { get; } = new();

    public List<TransportPair.Delivery> AtClient { get; } = new();

    /// <summary>Reads what waits on both sides, then ticks both.</summary>
    public void Pump()
    {
        DrainServer();
        Drain(Client, _clientPool, AtClient);
        Server.Tick();
        Client.Tick();
    }

    public void DrainServer() => Drain(Server, _serverPool, AtServer);

    /// <summary>Connects the client and waits until both sides know the connection; returns the server's tag of it.</summary>
    public uint Connect()
    {
        Client.Connect(IPAddress.Loopback, Target.Port, "arena");
        Assert.True(Loopback.PollUntil(() =>
        {
            Pump();
            return Client.State == Korock2State.Connected;
        }));
        Client.Send([0], 0, 1, true);
        Assert.True(Loopback.PollUntil(() =>
        {
            Pump();
            return ServerEvents.Connects.Count == 1 && AtServer.Count == 1;
        }));
        AtServer.Clear();
        return ServerEvents.Connects[0].Tag;
    }

    public void Dispose()
    {
        Client.Close();
        Server.Close();
    }

    private static void Drain(KorSock2 sock, BufferPoolBase pool, List<TransportPair.Delivery> into)
    {
        var packet = default(ReceivedSmartPacket2);
        while (sock.Receive(ref packet))
        {
            into.Add(new TransportPair.Delivery(packet.CTag, packet.Buffer.AsSpan(packet.Offset, packet.Length).ToArray(), packet.InOrder));
            pool.Put(packet.Buffer);
        }
    }
}
