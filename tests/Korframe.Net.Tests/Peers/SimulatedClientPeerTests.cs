using Korframe.Net.Sockets;

namespace Korframe.Net.Tests.Peers;

public class SimulatedClientPeerTests
{
    private readonly ScriptedClientPeer _inner = new();
    private readonly ManualMillisecondClock _clock = new(1000);

    private SimulatedClientPeer Wrap(SimulatedNetworkSettings settings, int seed = 7) => new(_inner, settings, _clock, seed);

    [Fact]
    public void NoConditions_PassEveryMessageThroughInTheFirstUpdate()
    {
        SimulatedClientPeer peer = Wrap(new SimulatedNetworkSettings());
        _inner.Queue(new byte[] { 1, 2 });
        peer.SendMessage(new byte[] { 9, 8, 7 }, 1, 2, true);
        peer.Update();
        Assert.True(peer.HasMessages);
        peer.TryGetMessage(out byte[] buffer, out int start, out int length);
        Assert.Equal(new byte[] { 1, 2 }, buffer.AsSpan(start, length).ToArray());
        Assert.Equal(new byte[] { 8, 7 }, _inner.Sent[0].Bytes);
        Assert.True(_inner.Sent[0].Reliable);
        Assert.StartsWith("-simulated-", peer.ToString());
    }

    [Fact]
    public void Latency_HoldsEachDirection()
    {
        SimulatedClientPeer peer = Wrap(new SimulatedNetworkSettings { latency = 100 });
        _inner.Queue(new byte[] { 1 });
        peer.SendMessage(new byte[] { 2 }, 0, 1, false);
        peer.Update();
        _clock.Advance(99);
        peer.Update();
        Assert.False(peer.HasMessages);
        Assert.Empty(_inner.Sent);
        _clock.Advance(1);
        peer.Update();
        Assert.True(peer.HasMessages);
        Assert.Single(_inner.Sent);
    }

    [Fact]
    public void Jitter_SpreadsDelaysFromZeroTo29_AndReorders()
    {
        SimulatedClientPeer peer = Wrap(new SimulatedNetworkSettings { latency = 10, jitter = 20 }, seed: 3);
        for (int i = 0; i < 200; i++)
        {
            peer.SendMessage(new[] { (byte)i }, 0, 1, false);
        }

        var releasedAt = new Dictionary<byte, int>();
        for (int ms = 0; ms <= 30; ms++)
        {
            int before = _inner.Sent.Count;
            peer.Update();
            for (int i = before; i < _inner.Sent.Count; i++)
            {
                releasedAt[_inner.Sent[i].Bytes[0]] = ms;
            }

            _clock.Advance(1);
        }

        Assert.Equal(200, releasedAt.Count);
        Assert.Equal(0, releasedAt.Values.Min());
        Assert.Equal(29, releasedAt.Values.Max());
        Assert.NotEqual(Enumerable.Range(0, 200).Select(i => (byte)i), _inner.Sent.Select(s => s.Bytes[0]));
    }

    [Fact]
    public void FullSendLoss_DropsEveryOutgoingMessage_ReliableOnesToo()
    {
        SimulatedClientPeer peer = Wrap(new SimulatedNetworkSettings { sendPacketLossPercent = 100, maxSendPacketLossSequence = 1 });
        for (int i = 0; i < 20; i++)
        {
            peer.SendMessage(new byte[] { 1 }, 0, 1, i % 2 == 0);
            _inner.Queue(new byte[] { 2 });
        }

        peer.Update();
        Assert.Empty(_inner.Sent);
        int received = 0;
        while (peer.HasMessages)
        {
            peer.TryGetMessage(out _, out _, out _);
            received++;
        }

        Assert.Equal(20, received);
    }

    [Fact]
    public void LossBursts_DropOneToFourInARow()
    {
        SimulatedClientPeer peer = Wrap(new SimulatedNetworkSettings { receivePacketLossPercent = 50, maxReceivePacketLossSequence = 5 }, seed: 11);
        const int count = 2000;
        for (int i = 0; i < count; i++)
        {
            _inner.Queue(new[] { (byte)(i % 251), (byte)(i / 251) });
        }

        peer.Update();
        var seen = new bool[count];
        while (peer.HasMessages)
        {
            peer.TryGetMessage(out byte[] b, out int s, out _);
            seen[b[s] + 251 * b[s + 1]] = true;
        }

        var bursts = new List<int>();
        int run = 0;
        foreach (bool kept in seen)
        {
            if (!kept)
            {
                run++;
            }
            else if (run > 0)
            {
                bursts.Add(run);
                run = 0;
            }
        }

        Assert.NotEmpty(bursts);
        // Two bursts may touch; a single one is 1 … 4 long.
        Assert.Contains(1, bursts);
        Assert.Contains(4, bursts);
        Assert.Equal(count, _inner.Returned + seen.Count(k => k));
    }

    [Theory]
    [InlineData(-1, 0, 0, 0, "latency")]
    [InlineData(0, -5, 0, 0, "jitter")]
    [InlineData(0, 0, 101, 1, "sendPacketLossPercent")]
    [InlineData(0, 0, 10, 0, "maxSendPacketLossSequence")]
    public void InvalidSettings_AreRefusedWithTheirName(int latency, int jitter, int sendLoss, int maxRun, string named)
    {
        var settings = new SimulatedNetworkSettings { latency = latency, jitter = jitter, sendPacketLossPercent = sendLoss, maxSendPacketLossSequence = maxRun };
        var error = Assert.Throws<ArgumentException>(() => Wrap(settings));
        Assert.Contains(named, error.Message);
    }
}
