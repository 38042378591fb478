using System.Buffers.Binary;
using System.Net;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class KorSock2LifecycleTests
{
    public enum Phase
    {
        Established,
        Connecting,
        Timewait,
    }

    [Theory]
    [InlineData(Phase.Established, 4000, false)]
    [InlineData(Phase.Established, 4001, true)]
    [InlineData(Phase.Connecting, 40000, false)]
    [InlineData(Phase.Connecting, 40001, true)]
    [InlineData(Phase.Timewait, 300, false)]
    [InlineData(Phase.Timewait, 301, true)]
    public void SilenceUpToTheLimit_KeepsTheConnection_OneMillisecondMoreEndsItWithTimeout(Phase phase, int silence, bool removed)
    {
        var pair = new TransportPair();
        if (phase == Phase.Connecting)
        {
            pair.Network.AddFault(new FaultRule { From = TransportPair.ClientHost, Drop = 1 });
            pair.Client.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        }
        else
        {
            pair.ConnectBoth();
            pair.Step();
            pair.Network.AddFault(new FaultRule { Drop = 1 });
            if (phase == Phase.Timewait)
            {
                pair.Client.Disconect("bye");
            }
        }

        // the last datagram the client heard (or its request) was at the current time
        uint tag = pair.Client.LocalTag;
        int start = pair.Clock.Milliseconds;
        var lastActive = pair.Client.GetState(tag)!.LastActive;
        pair.Clock.Milliseconds = unchecked((int)lastActive + silence);
        pair.Client.Tick();

        Assert.Equal(removed, pair.Client.ConnectionCount == 0);
        if (removed)
        {
            Assert.Equal([(tag, "TIMEOUT")], pair.ClientEvents.Disconnects);
            Assert.Equal(Korock2State.NotConnected, pair.Client.State);
        }
        else
        {
            Assert.Empty(pair.ClientEvents.Disconnects);
            Assert.True(pair.Clock.Milliseconds - start <= silence);
        }
    }

    [Fact]
    public void HearingSomethingEvery3999Ms_KeepsTheConnection()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        for (int i = 0; i < 10; i++)
        {
            pair.Clock.Advance(3999);
            pair.SendFromServer(serverTag, [1], reliable: false);
            pair.SendFromClient([2], reliable: false);
            pair.Pump();
            pair.Client.Tick();
            pair.Server.Tick();
        }

        Assert.Equal(Korock2State.Connected, pair.Client.State);
        Assert.Equal(1, pair.Server.ConnectionCount);
        Assert.Empty(pair.ClientEvents.Disconnects);
        Assert.Empty(pair.ServerEvents.Disconnects);
    }

    [Fact]
    public void TimeoutsSurviveTheWrapOfTheTickCount()
    {
        var pair = new TransportPair(start: int.MaxValue - 1500);
        uint serverTag = pair.ConnectBoth();
        for (int i = 0; i < 10; i++)
        {
            pair.Clock.Advance(1000);
            pair.SendFromServer(serverTag, [1], reliable: false);
            pair.SendFromClient([2], reliable: false);
            pair.Pump();
            pair.Client.Tick();
            pair.Server.Tick();
        }

        Assert.True(pair.Clock.Milliseconds < 0);
        Assert.Equal(Korock2State.Connected, pair.Client.State);
        pair.Clock.Advance(4001);
        pair.Client.Tick();
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);
    }

    [Fact]
    public void Disconnect_ServerReportsReason_ClientReportsEmptyReason_NoTimeout()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        uint clientTag = pair.Client.LocalTag;
        int dropClients = 0;
        pair.Network.Observer = (from, to, data) =>
        {
            if (from.Address.Equals(TransportPair.ServerHost) && data.Length > 5 && (data[4] & PacketFlags.Control) != 0)
            {
                var header = default(PacketHeader2);
                header.Init(data.ToArray(), 0, data.Length);
                if (header.CtrlCmd == (byte)KorSock2Command.DropClient)
                {
                    dropClients++;
                }
            }
        };

        pair.Client.Disconect("see you");
        Assert.Equal(Korock2State.Timewait, pair.Client.State);
        Assert.True(pair.Client.IsDropped);
        pair.Step();
        pair.Step();

        Assert.Equal(3, dropClients);
        Assert.Equal([(serverTag, "see you")], pair.ServerEvents.Disconnects);
        Assert.Equal([(clientTag, "")], pair.ClientEvents.Disconnects);
        Assert.Equal(0, pair.Server.ConnectionCount);
        Assert.Equal(0, pair.Client.ConnectionCount);
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);

        pair.StepUntil(() => false, 5000);
        Assert.Single(pair.ClientEvents.Disconnects);
        Assert.Single(pair.ServerEvents.Disconnects);
    }

    [Fact]
    public void DisconnectReason_IsCutTo254Characters()
    {
        var pair = new TransportPair();
        pair.ConnectBoth();
        string reason = new('r', 300);

        pair.Client.Disconect(reason);
        pair.Step();

        Assert.Equal(new string('r', 254), Assert.Single(pair.ServerEvents.Disconnects).Reason);
    }

    [Fact]
    public void DisconnectReason_OfMoreThan254Bytes_FailsBeforeAnythingIsSent()
    {
        var pair = new TransportPair();
        pair.ConnectBoth();
        long sent = pair.Network.Sent;

        Assert.Throws<ArgumentOutOfRangeException>(() => pair.Client.Disconect(new string('é', 200)));
        Assert.Equal(sent, pair.Network.Sent);
        Assert.Equal(Korock2State.Connected, pair.Client.State);
    }

    [Fact]
    public void TimeWait_WithoutServerAnswer_RemovesConnection300MsAfterLastDatagram()
    {
        var pair = new TransportPair();
        pair.ConnectBoth();
        pair.Network.AddFault(new FaultRule { From = TransportPair.ServerHost, Drop = 1 });
        pair.Client.Disconect(null);

        for (int t = 0; t < 300; t += 10)
        {
            pair.Step();
            Assert.Equal(Korock2State.Timewait, pair.Client.State);
        }

        pair.StepUntil(() => pair.Client.ConnectionCount == 0, 50, 1);
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);
        Assert.Equal("TIMEOUT", Assert.Single(pair.ClientEvents.Disconnects).Reason);
    }

    [Fact]
    public void Reconnect_WhileConnected_PutsSocketInTimewait_AndHoldsNewConnectionTo300Ms()
    {
        var pair = new TransportPair();
        pair.ConnectBoth();
        uint oldTag = pair.Client.LocalTag;

        pair.Client.Reconnect(TransportPair.Service);
        Assert.Equal(Korock2State.Timewait, pair.Client.State);
        Assert.Equal(2, pair.Client.ConnectionCount);
        Assert.NotEqual(oldTag, pair.Client.LocalTag);

        pair.Step();
        // The server dropped the old connection on Disconnect and accepted the new one.
        Assert.Contains((oldTag, ""), pair.ClientEvents.Disconnects);
        pair.Step();
        Assert.Equal(1, pair.Client.ConnectionCount);
        Assert.Equal(Korock2State.Timewait, pair.Client.State);

        pair.Network.AddFault(new FaultRule { From = TransportPair.ServerHost, Drop = 1 });
        pair.StepUntil(() => pair.Client.ConnectionCount == 0, 400);
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);
        Assert.Equal("TIMEOUT", pair.ClientEvents.Disconnects[^1].Reason);
    }

    [Fact]
    public void Close_ReportsClosedForEveryConnection()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        var (second, _, secondPool) = pair.AddClient(IPAddress.Parse("10.0.0.3"), 77);
        second.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        pair.StepUntil(() => pair.Server.ConnectionCount == 2);
        TransportPair.Drain(second, secondPool, new());

        pair.Server.Close();
        pair.Client.Close();

        Assert.Equal(2, pair.ServerEvents.Disconnects.Count);
        Assert.All(pair.ServerEvents.Disconnects, d => Assert.Equal("CLOSED", d.Reason));
        Assert.Contains(pair.ServerEvents.Disconnects, d => d.Tag == serverTag);
        Assert.Equal("CLOSED", Assert.Single(pair.ClientEvents.Disconnects).Reason);
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);
        Assert.Equal(0, pair.Server.ConnectionCount);
    }

    [Fact]
    public void DropClient_FromServer_ReportsEmptyReasonOnClient_AndCallerReasonOnServer()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();

        pair.Server.DropClient(serverTag, "kicked");
        pair.Server.DropClient(serverTag, "again");
        pair.Step();

        Assert.Equal([(serverTag, "kicked")], pair.ServerEvents.Disconnects);
        Assert.Equal("", Assert.Single(pair.ClientEvents.Disconnects).Reason);
        Assert.True(pair.Client.IsDropped);
        Assert.Equal(0, pair.Server.ConnectionCount);
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);
        pair.Server.DropClient(12345, "unknown");
    }

    [Fact]
    public void DropClient_WhoseInitialTagIsNotTheRemoteTag_IsIgnored()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        uint clientTag = pair.Client.LocalTag;

        byte[] forged = ControlDatagram(clientTag, KorSock2Command.DropClient, serverTag ^ 1, seq: 900);
        pair.Network.Inject(pair.ServerEndPoint, pair.ClientSock.LocalEndPoint!, forged);
        pair.Step();

        Assert.Empty(pair.ClientEvents.Disconnects);
        Assert.Equal(Korock2State.Connected, pair.Client.State);

        byte[] genuine = ControlDatagram(clientTag, KorSock2Command.DropClient, serverTag, seq: 901);
        pair.Network.Inject(pair.ServerEndPoint, pair.ClientSock.LocalEndPoint!, genuine);
        pair.Step();
        Assert.Single(pair.ClientEvents.Disconnects);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(0)]
    public void ControlDatagram_TooShortOrWithWrongCode_IsDropped_EvenForALiveTag(int truncateTo)
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        uint clientTag = pair.Client.LocalTag;
        byte[] datagram = ControlDatagram(clientTag, KorSock2Command.DropClient, serverTag, seq: 900);
        if (truncateTo > 0)
        {
            datagram = datagram[..truncateTo];
        }
        else
        {
            datagram[^1] ^= 0x55;
        }

        pair.Network.Inject(pair.ServerEndPoint, pair.ClientSock.LocalEndPoint!, datagram);
        pair.Step();

        Assert.Empty(pair.ClientEvents.Disconnects);
        Assert.Equal(Korock2State.Connected, pair.Client.State);
        Assert.True(pair.Client.Statistics.Unauthenticated + pair.Client.Statistics.Malformed >= 1);
    }

    /// <summary>A control datagram on a connection, authenticated with the default key.</summary>
    internal static byte[] ControlDatagram(uint connectionTag, KorSock2Command command, uint initTag, ushort seq,
        byte[]? payload = null)
    {
        var header = default(PacketHeader2);
        header.SetConnTag(connectionTag);
        header.SetSeqNum(seq);
        header.SetControlHeader((byte)command, initTag, 0);
        payload ??= [];
        byte[] buffer = new byte[header.GetHeaderLength() + payload.Length + 8];
        int pos = header.WriteTo(buffer, 0);
        payload.CopyTo(buffer, pos);
        pos += payload.Length;
        var mac = new SipHash(KorSock2HandshakeTests.KeyBytes());
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(pos), (ulong)mac.Compute(buffer, 0, pos));
        return buffer[..(pos + 8)];
    }
}
