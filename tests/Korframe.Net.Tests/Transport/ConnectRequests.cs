using System.Buffers.Binary;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

/// <summary>Authenticated connection requests with chosen initial tags, as a handshake flood sends them. Test-only.</summary>
internal static class ConnectRequests
{
    private const int InitTagOffset = 6;

    /// <summary>A genuine request for <paramref name="service"/>, taken from a client socket on a network of its own.</summary>
    public static byte[] Template(string service)
    {
        var clock = new ManualMillisecondClock(1);
        var network = new InMemoryNetwork(clock);
        var pool = new Korframe.Net.Pools.CoreBufferPool();
        byte[]? request = null;
        network.Observer = (from, to, data) => request ??= data.ToArray();
        var client = new KorSock2(pool, network.CreateSocket(TransportPair.ClientHost, pool), null, new KorSock2Settings { Clock = clock });
        client.Connect(TransportPair.ServerHost, TransportPair.Port, service);
        return request!;
    }

    /// <summary><paramref name="template"/> with the initial tag <paramref name="initTag"/> and its code signed anew.</summary>
    public static byte[] WithInitTag(byte[] template, uint initTag)
    {
        byte[] request = template.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(request.AsSpan(InitTagOffset), initTag);
        int signed = request.Length - PacketHeader2.MacLength;
        ulong code = new SipHash(KorSock2HandshakeTests.KeyBytes()).Compute(request.AsSpan(0, signed));
        BinaryPrimitives.WriteUInt64LittleEndian(request.AsSpan(signed), code);
        return request;
    }
}
