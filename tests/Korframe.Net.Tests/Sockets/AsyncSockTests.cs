using System.Net;
using System.Net.Sockets;
using Korframe.Net.Sockets;
using Korframe.Net.Tests.Pools;

namespace Korframe.Net.Tests.Sockets;

public sealed class AsyncSockTests
{
    [Fact]
    public void Send_Of1199BytesGoesOut_1200Fails_NamingTheLimit()
    {
        var pool = new CountingBufferPool();
        var server = new AsyncSock(pool, AddressFamily.InterNetwork);
        server.Listen(0);
        int port = server.LocalEndPoint!.Port;
        var client = new AsyncSock(pool, AddressFamily.InterNetwork);
        client.Connect(IPAddress.Loopback, port);

        byte[] buffer = new byte[1300];
        buffer[1198] = 77;
        client.Send(buffer, 0, 1199, false);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => client.Send(buffer, 0, 1200, true));
        Assert.Equal("length", error.ParamName);
        Assert.Contains("Length should be less then MTU (1200)", error.Message);
        Assert.Equal(0, pool.Puts);

        var packet = default(ReceivedPacket);
        Assert.True(Loopback.PollUntil(() => server.Receive(ref packet)));
        Assert.Equal(1199, packet.Length);
        Assert.Equal(77, packet.Buffer![1198]);
        Assert.Equal(client.LocalEndPoint!.Port, packet.EndPoint!.Port);
        server.Close();
        client.Close();
    }

    [Theory]
    [InlineData(1200, true)]
    [InlineData(1201, false)]
    [InlineData(1600, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Receive_DeliversUpTo1200Bytes_AndGivesBackTheBufferOfLonger(int length, bool delivered)
    {
        var pool = new CountingBufferPool();
        var server = new AsyncSock(pool, AddressFamily.InterNetwork);
        server.Listen(0);
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        raw.SendTo(new byte[length], new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint!.Port));
        raw.SendTo(new byte[] { 9 }, new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint!.Port));

        var packet = default(ReceivedPacket);
        var lengths = new List<int>();
        Assert.True(Loopback.PollUntil(() =>
        {
            while (server.Receive(ref packet))
            {
                lengths.Add(packet.Length);
                pool.Put(packet.Buffer);
            }

            return lengths.Contains(1) && lengths[^1] == 1;
        }));

        Assert.Equal(delivered ? new[] { length, 1 }.Distinct() : new[] { 1 }, lengths.Distinct());
        Assert.Equal(0, pool.Outstanding);
        server.Close();
    }

    [Fact]
    public void Receive_ReadsOnPastEmptyAndOversizeDatagrams_AndCountsThem()
    {
        var pool = new CountingBufferPool();
        var server = new AsyncSock(pool, AddressFamily.InterNetwork);
        server.Listen(0);
        var target = new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint!.Port);
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        foreach (int length in new[] { 0, 1201, 1300, 0, 1600 })
        {
            raw.SendTo(new byte[length], target);
        }

        raw.SendTo(new byte[] { 42 }, target);
        Loopback.WaitQueued(raw);

        // One call passes every dropped datagram: a false would tell the transport that nothing more waits.
        var packet = default(ReceivedPacket);
        Assert.True(server.Receive(ref packet));
        Assert.Equal(42, packet.Buffer[0]);
        Assert.Equal(5, server.DroppedDatagrams);
        pool.Put(packet.Buffer);
        Assert.False(server.Receive(ref packet));
        Assert.Equal(0, pool.Outstanding);
        server.Close();
    }

    [Fact]
    public void OpenSocket_AsksForFourMebibyteBuffers_AndGetsWhatThePlatformAllows()
    {
        var pool = new CountingBufferPool();
        var sock = new AsyncSock(pool, AddressFamily.InterNetwork);
        sock.Listen(0);
        try
        {
            int expected = AsyncSock.SocketBufferBytes;
            const string limitPath = "/proc/sys/net/core/rmem_max";
            if (File.Exists(limitPath))
            {
                expected = Math.Min(expected, int.Parse(File.ReadAllText(limitPath).Trim(), System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.True(sock.GrantedReceiveBuffer >= expected, $"granted {sock.GrantedReceiveBuffer} bytes, the platform allows {expected}");
        }
        finally
        {
            sock.Close();
        }
    }

    [Fact]
    public void Receive_WithNothingWaiting_ReturnsFalse_AndTakesNoBuffer()
    {
        var pool = new CountingBufferPool();
        var sock = new AsyncSock(pool, AddressFamily.InterNetwork);
        sock.Listen(0);
        var packet = default(ReceivedPacket);
        Assert.False(sock.Receive(ref packet));
        Assert.Equal(0, pool.Gets);
        sock.Close();
    }

    [Fact]
    public void FailingSend_WithPutBufferToPool_StillGivesTheBufferBack()
    {
        var pool = new CountingBufferPool();
        var sock = new AsyncSock(pool, AddressFamily.InterNetwork);
        sock.Connect(IPAddress.Loopback, 9);
        byte[] buffer = pool.Get(100);

        Assert.ThrowsAny<Exception>(() => sock.Send(new IPEndPoint(IPAddress.IPv6Loopback, 9), buffer, 0, 10, true));

        Assert.Equal(0, pool.Outstanding);
        // The socket reopens at the next operation.
        sock.Send(buffer = pool.Get(100), 0, 10, true);
        Assert.Equal(0, pool.Outstanding);
        sock.Close();
    }

    [Fact]
    public void Close_ForgetsTheDestination_AndListeningReopensOnTheSamePort()
    {
        var pool = new CountingBufferPool();
        var sock = new AsyncSock(pool, AddressFamily.InterNetwork);
        sock.Listen(0);
        int port = sock.LocalEndPoint!.Port;
        sock.Close();
        Assert.Null(sock.LocalEndPoint);
        Assert.Null(sock.RemoteEndPoint);

        sock.Listen(port);
        Assert.Equal(port, sock.LocalEndPoint!.Port);
        sock.Close();
    }

    [Fact]
    public void ListeningIPv6Socket_DoesNotReceiveIPv4()
    {
        if (!Loopback.HasIPv6)
        {
            return;
        }

        var pool = new CountingBufferPool();
        var server = new AsyncSock(pool, AddressFamily.InterNetworkV6);
        server.Listen(0);
        int port = server.LocalEndPoint!.Port;
        using var raw4 = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var raw6 = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
        raw4.SendTo(new byte[] { 4 }, new IPEndPoint(IPAddress.Loopback, port));
        raw6.SendTo(new byte[] { 6 }, new IPEndPoint(IPAddress.IPv6Loopback, port));

        var packet = default(ReceivedPacket);
        Assert.True(Loopback.PollUntil(() => server.Receive(ref packet)));
        Assert.Equal(6, packet.Buffer![0]);
        pool.Put(packet.Buffer);
        Assert.False(server.Receive(ref packet));
        server.Close();
    }

    [Theory]
    [InlineData(AddressFamily.InterNetwork, "0.0.0.0")]
    [InlineData(AddressFamily.InterNetworkV6, "::")]
    public void AnyAddress_IsTheWildcardOfTheFamily(AddressFamily family, string address)
    {
        Assert.Equal(IPAddress.Parse(address), SockBase.AnyAddress(family));
        Assert.Equal("Unknown address family",
            Assert.Throws<NotImplementedException>(() => SockBase.AnyAddress(AddressFamily.AppleTalk)).Message);
    }

    [Fact]
    public void SteadyExchange_OverRealUdp_AllocatesNothing()
    {
        var pool = new CountingBufferPool();
        var server = new AsyncSock(pool, AddressFamily.InterNetwork);
        server.Listen(0);
        var client = new AsyncSock(pool, AddressFamily.InterNetwork);
        client.Connect(IPAddress.Loopback, server.LocalEndPoint!.Port);
        byte[] payload = new byte[1000];
        var packet = default(ReceivedPacket);
        void Round()
        {
            client.Send(payload, 0, payload.Length, false);
            while (!server.Receive(ref packet))
            {
            }

            server.Send(packet.EndPoint, packet.Buffer, 0, packet.Length, true);
            while (!client.Receive(ref packet))
            {
            }

            pool.Put(packet.Buffer);
        }

        for (int i = 0; i < 100; i++)
        {
            Round();
        }

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 500; i++)
        {
            Round();
        }

        Assert.Equal(0, allocations.Allocated);
        server.Close();
        client.Close();
    }
}
