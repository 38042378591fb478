/*
 * Builds a server and a client KorSock2 on one in-memory network, with one manual clock behind the
 * network and both sockets, so tests control time completely. The constructor leaves the server
 * listening; ConnectBoth then completes the connection and returns the tag that SendFromServer
 * needs. Time moves through Step, which advances the clock, drains received packets into the two
 * lists and ticks both sockets. Each side has its own buffer pool, and every drained buffer goes
 * back to the pool of the socket that delivered it.
 */
using System.Net;
using Korframe.Net.Sockets;
using Korframe.Net.Tests.Pools;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

/// <summary>A server and a client transport socket over an in-memory network, stepped by a manual clock.</summary>
internal sealed class TransportPair
{
    public const int Port = 7777;
    public const string Service = "arena";

    public static readonly IPAddress ServerHost = IPAddress.Parse("10.0.0.1");
    public static readonly IPAddress ClientHost = IPAddress.Parse("10.0.0.2");

    public TransportPair(int seed = 1, int start = 1000)
    {
        // The clock comes first because the network and Settings both read it; the pools and event
        // recorders already exist, as property initialisers run before this body.
        Clock = new ManualMillisecondClock(start);
        Network = new InMemoryNetwork(Clock, seed);
        ServerSock = Network.CreateSocket(ServerHost, ServerPool);
        ClientSock = Network.CreateSocket(ClientHost, ClientPool);
        // The tag seeds differ between the two sides and between pairs: seed 1 gives 3 and 4, seed
        // 2 gives 5 and 6.
        Server = new KorSock2(ServerPool, ServerSock, ServerEvents, Settings(seed * 2 + 1));
        Client = new KorSock2(ClientPool, ClientSock, ClientEvents, Settings(seed * 2 + 2));
        Server.Listen(Port, ServerEvents);
    }

    public ManualMillisecondClock Clock { get; }

    public InMemoryNetwork Network { get; }

    public CountingBufferPool ServerPool { get; } = new();

    public CountingBufferPool ClientPool { get; } = new();

    public InMemorySock ServerSock { get; }

    public InMemorySock ClientSock { get; }

    public KorSock2 Server { get; }

    public KorSock2 Client { get; }

    public RecordingCallbacks ServerEvents { get; } = new();

    public RecordingCallbacks ClientEvents { get; } = new();

    public List<Delivery> ServerReceived { get; } = new();

    public List<Delivery> ClientReceived { get; } = new();

    public IPEndPoint ServerEndPoint => new(ServerHost, Port);

    public KorSock2Settings Settings(int tagSeed) => new() { Clock = Clock, TagSeed = tagSeed };

    /// <summary>A further client on its own host, with its own pool and events.</summary>
    public (KorSock2 Sock, RecordingCallbacks Events, CountingBufferPool Pool) AddClient(IPAddress host, int tagSeed)
    {
        // Pump and Step serve only Server and Client, so the caller must drain and tick this
        // socket, passing the returned pool to Drain.
        var pool = new CountingBufferPool();
        var events = new RecordingCallbacks();
        var sock = new KorSock2(pool, Network.CreateSocket(host, pool), events, Settings(tagSeed));
        return (sock, events, pool);
    }

    /// <summary>Drains both sockets, copying every payload and giving its buffer back.</summary>
    public void Pump()
    {
        Drain(Server, ServerPool, ServerReceived);
        Drain(Client, ClientPool, ClientReceived);
    }

    /// <summary>Advances the clock, drains both sockets and ticks them.</summary>
    public void Step(int milliseconds = 10)
    {
        Clock.Advance(milliseconds);
        Pump();
        Server.Tick();
        Client.Tick();
    }

    /// <summary>Steps until <paramref name="done"/> holds, for at most <paramref name="maxMilliseconds"/>.</summary>
    public bool StepUntil(Func<bool> done, int maxMilliseconds = 10000, int step = 10)
    {
        // The step must be positive, or the loop could not end while the condition stays false.
        // The check after the loop counts a condition met by the last step.
        for (int elapsed = 0; elapsed <= maxMilliseconds; elapsed += step)
        {
            if (done())
            {
                return true;
            }

            Step(step);
        }

        return done();
    }

    /// <summary>Connects the client and lets the server see it (the client says hello reliably).</summary>
    public uint ConnectBoth(string service = Service)
    {
        Client.Connect(ServerHost, Port, service);
        Assert.True(StepUntil(() => Client.State == Korock2State.Connected), "client never connected");
        SendFromClient([0xAA], reliable: true);
        // Waits for exactly one recorded connect, so call this once per pair and before any
        // further client reaches the server.
        Assert.True(StepUntil(() => ServerEvents.Connects.Count == 1), "server never saw the client");
        // Drops the hello so that tests find only their own payloads in the list.
        ServerReceived.Clear();
        return ServerEvents.Connects[0].Tag;
    }

    public void SendFromClient(byte[] payload, bool reliable) => Client.Send(payload, 0, payload.Length, reliable);

    public void SendFromServer(uint tag, byte[] payload, bool reliable) => Server.Send(tag, payload, 0, payload.Length, reliable);

    public static void Drain(KorSock2 sock, CountingBufferPool pool, List<Delivery> into)
    {
        var packet = default(ReceivedSmartPacket2);
        while (sock.Receive(ref packet))
        {
            // The payload is copied before Put, since the pool may hand the same buffer out again.
            into.Add(new Delivery(packet.CTag, packet.Buffer.AsSpan(packet.Offset, packet.Length).ToArray(), packet.InOrder));
            pool.Put(packet.Buffer);
        }
    }

    /// <summary>
    /// Record equality compares Data by reference, so tests must compare the bytes themselves.
    /// </summary>
    public readonly record struct Delivery(uint Tag, byte[] Data, bool InOrder);
}
