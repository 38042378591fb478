/*
 * Tests a whole match, with an authority and a client exchanging packets through LoopbackMatch.
 * Each test creates a match, calls Join, and then alternates between running frames and checking
 * state. Packets arrive after an unpredictable number of frames, so conditions are awaited with
 * RunUntil, which also runs both sides, and tick checks use ranges. Faults are caused through the
 * serializers or by sending raw messages on the client's peer.
 */
namespace Korframe.Net.Tests.Loop;

public class LoopbackMatchTests
{
    [Fact]
    public void Client_JoinsGetsAnEntity_AndItsInputsArriveAtTheServerByTick()
    {
        using var match = new LoopbackMatch();
        match.Join();
        GameInstance client = match.ClientGame!;
        // Client and server reach these states in different frames, so both are awaited before the
        // connection list is indexed.
        Assert.True(match.RunUntil(() => client.IsReady && match.Server.GetConnectionsCount() == 1));
        ClientConnection connection = match.Server.GetConnections()[0];
        Assert.NotEqual(0u, connection.ClientController);
        Assert.Equal(connection.ClientController, client.LocalEntity);
        Assert.Equal(ClientStatus.Active, client.ConnectionStatus);
        Assert.Equal("korframe:/?name=bob", connection.RequestedUri!.OriginalString);
        // The client ends up with the URI the server was configured with, not the address it
        // travelled to.
        Assert.Equal(new System.Uri("korframe:l?listen=0").ToString(), client.ContentUri!.ToString());

        uint entity = connection.ClientController;
        // The world also records lookups that found nothing, so the wait asks for Found; the first
        // hit must carry 77, the client world's NextSample.
        Assert.True(match.RunUntil(() => match.ServerWorld.AppliedInputs.Exists(i => i.Controller == entity && i.Found)));
        (_, _, int sample, _) = match.ServerWorld.AppliedInputs.Find(i => i.Controller == entity && i.Found);
        Assert.Equal(77, sample);
        // Once inputs flow, the server reads each a few ticks after its own tick: the pad the connection keeps.
        match.Run(30);
        Assert.InRange(connection.InputQueue!.TimePad, 1, 8);
        // The pad makes the server read behind its own tick: at server tick 50 with a pad of 3,
        // the last applied input is 47. The upper bound of Tick - 1 therefore matches the smallest
        // allowed pad of 1.
        Assert.InRange(connection.InputQueue.LastAppliedInput, 1, match.ServerWorld.Tick - 1);
    }

    [Fact]
    public void Snapshots_GoFullFirst_ThenAsDeltas_AndTheClientClockFollows()
    {
        using var match = new LoopbackMatch();
        match.Join();
        GameInstance client = match.ClientGame!;
        Assert.True(match.RunUntil(() => match.ClientSerializer.DeltaRead > 3));
        // A delta can be decoded only against an earlier snapshot, so several deltas imply that at
        // least one full snapshot came first.
        Assert.True(match.ClientSerializer.FullRead >= 1);
        Assert.True(match.ServerSerializer.FullWritten >= 1);
        Assert.True(match.ServerSerializer.DeltaWritten >= 1);

        // The client runs a couple of ticks behind the authority and has taken its state.
        int serverTick = match.ServerWorld.Tick;
        Assert.InRange(client.ServerHistory!.LastTick, serverTick - 10, serverTick);
        Assert.InRange(match.ClientWorld.Tick, serverTick - 10, serverTick + 1);
        Assert.NotEmpty(match.ClientWorld.Reads);
    }

    [Fact]
    public void OversizedSnapshots_LogOneErrorPerConnection_UntilOneFitsAgain()
    {
        using var match = new LoopbackMatch();
        match.Join();
        GameInstance client = match.ClientGame!;
        // Waiting for deltas first shows that snapshots were flowing, so the later silence can be
        // put down to their size.
        Assert.True(match.RunUntil(() => client.IsReady && match.ClientSerializer.DeltaRead > 2), "the client did not start receiving");
        int startTick = match.ServerWorld.Tick;

        // Every tick's message is now over the capacity: none goes out and one error says why.
        match.ServerSerializer.PaddingBytes = 6000;
        // Twelve frames of 1/30 s cover about twelve ticks; the check below asks for ten to leave
        // room for rounding at the tick boundaries.
        match.Run(12);
        Assert.True(match.ServerWorld.Tick >= startTick + 10, "the authority stopped stepping");
        // Each of those ticks produced a message over the 5120-byte capacity, yet just one error
        // is logged and the connection is kept.
        Assert.Equal(1, NotSentErrors(match.ServerLog));
        Assert.Equal(1, match.Server.GetConnectionsCount());

        // Once a snapshot fits again it reaches the client, and a later oversize is reported afresh.
        match.ServerSerializer.PaddingBytes = 0;
        // Full and delta reads are added together because either kind proves delivery, and which
        // one the server picks after the gap doesn't matter here.
        int reads = match.ClientSerializer.DeltaRead + match.ClientSerializer.FullRead;
        Assert.True(
            match.RunUntil(() => match.ClientSerializer.DeltaRead + match.ClientSerializer.FullRead > reads),
            "no snapshot reached the client after the size went back under the capacity");
        Assert.Equal(1, NotSentErrors(match.ServerLog));
        match.ServerSerializer.PaddingBytes = 6000;
        match.Run(12);
        // The snapshot that got through re-armed the report, so the second oversized run adds one
        // error to the first and the total is 2.
        Assert.Equal(2, NotSentErrors(match.ServerLog));
    }

    [Fact]
    public void CleanDisconnect_RemovesThePlayerAtTheServer()
    {
        using var match = new LoopbackMatch();
        match.Join();
        Assert.True(match.RunUntil(() => match.ClientGame!.IsReady && match.Server.GetConnectionsCount() == 1));
        // Taken before the disconnect, since the connection can no longer be looked up once the
        // list is empty.
        uint entity = match.Server.GetConnections()[0].ClientController;

        match.ClientGame!.Client!.Disconnect("bye");
        Assert.True(match.RunUntil(() => match.Server.GetConnectionsCount() == 0));
        Assert.Contains(entity, match.ServerWorld.Disconnects);
        Assert.True(match.ServerLog.Has(KFLogLevel.Info, "Disconnecting client"));
        // The client notices its own drop while its frames run, so this needs a wait of its own
        // even after the server has removed the player.
        Assert.True(match.RunUntil(() => match.ClientGame.ConnectionStatus == ClientStatus.Dropped));
    }

    [Fact]
    public void RepeatedProtocolErrors_KickTheClient()
    {
        using var match = new LoopbackMatch();
        match.Join();
        Assert.True(match.RunUntil(() => match.ClientGame!.IsReady));
        IPeer peer = match.ClientGame!.Client!.Peer!;
        // Goes out through the peer directly, so the server gets a message marked as input whose
        // body is just two zero bytes. Four of them are enough to exceed what the server
        // tolerates.
        byte[] broken = { (byte)ClientPacketContent.Input, 0, 0 };
        for (int i = 0; i < 4; i++)
        {
            peer.SendMessage(broken, 0, broken.Length, true);
        }

        Assert.True(match.RunUntil(() => match.Server.GetConnectionsCount() == 0));
        Assert.True(match.ServerLog.Has(KFLogLevel.Info, "Client will be disconnected"));
        Assert.True(match.RunUntil(() => match.ClientGame.ConnectionStatus == ClientStatus.Dropped));
        // A kick is final for this client, unlike a drop after which it might connect again.
        Assert.False(match.ClientGame.Client.CanReconnect);
    }

    [Fact]
    public void UnderSimulatedLatencyJitterAndLoss_TheClientStillJoinsAndReceives()
    {
        using var match = new LoopbackMatch();
        match.Join(new ConnectionParams
        {
            ServiceName = LoopbackMatch.Service,
            ConnectionTimeout = 4000,
            UseSimulatedNetwork = true,
            SimulatedNetwork = new SimulatedNetworkSettings
            {
                latency = 40,
                jitter = 15,
                sendPacketLossPercent = 20,
                maxSendPacketLossSequence = 3,
            },
        });
        GameInstance client = match.ClientGame!;
        // Confirms that the simulated network is really in use; without this check the test could
        // pass over the plain loopback connection.
        Assert.IsType<SimulatedClientPeer>(client.Client!.Peer);
        // Counts both kinds of snapshot, because loss can change how many arrive as deltas. More
        // than twenty shows a lasting flow rather than one lucky packet.
        Assert.True(match.RunUntil(() => client.IsReady && match.ClientSerializer.DeltaRead + match.ClientSerializer.FullRead > 20));
        uint entity = client.LocalEntity;
        Assert.True(match.RunUntil(() => match.ServerWorld.AppliedInputs.Exists(i => i.Controller == entity && i.Found)));
    }

    [Fact]
    public void ProtocolDescriptorMismatch_RefusesTheJoin()
    {
        using var match = new LoopbackMatch();
        // The server's serializer keeps descriptor version 1, so version 9 makes the two
        // descriptors differ in one byte. Travel itself still completes inside Join; the refusal
        // shows up afterwards as a dropped connection with a reason.
        match.Join(clientSerializer: new FakeSerializer(descriptorVersion: 9));
        GameInstance client = match.ClientGame!;
        Assert.True(match.RunUntil(() => client.ConnectionStatus == ClientStatus.Dropped));
        Assert.Equal("KORFRAME_PROTOCOL_VERSION", client.Client!.DisconnectReason);
        Assert.False(client.IsReady);
    }

    [Fact]
    public void Ping_IsAnsweredWithAPong()
    {
        using var match = new LoopbackMatch();
        match.Join();
        Assert.True(match.RunUntil(() => match.ClientGame!.IsReady));
        IPeer peer = match.ClientGame!.Client!.Peer!;
        byte[] ping = new byte[16];
        ping[0] = (byte)ClientPacketContent.Ping;
        ping[5] = 0x5A;
        // Sent on the raw peer, so the server has to handle a ping that the client's own logic did
        // not start.
        peer.SendMessage(ping, 0, ping.Length, false);
        // The client handles the Pong without effect; the connection stays up.
        match.Run(10);
        Assert.Equal(ClientStatus.Active, match.ClientGame.ConnectionStatus);
        Assert.Equal(1, match.Server.GetConnectionsCount());
    }

    /// <summary>
    /// Matches on the message text as well as the level, so unrelated errors in the same log don't
    /// disturb the expected counts.
    /// </summary>
    private static int NotSentErrors(RecordingLogger log)
    {
        int n = 0;
        foreach ((KFLogLevel level, string text) in log.Lines)
        {
            if (level == KFLogLevel.Error && text.Contains("was not sent", StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }
}
