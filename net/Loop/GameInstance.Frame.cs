/*
 * Drives one match frame through RunFrame, whose private steps share the connection list, the
 * active world and the snapshot histories. Peers and received data come first, so that UpdateWorld
 * steps with what arrived in the same frame. UpdateWorld then splits by role: the authority steps
 * forward and sends its newest snapshot, while a client may rewind to an authority snapshot and
 * re-simulate. Sending inputs and recording follow the stepping, because both read what it leaves
 * behind. Failures are caught around single connections, client parsing, sending and recording,
 * but not around the world step itself.
 */
namespace Korframe.Net;

public sealed partial class GameInstance
{
    /// <summary>
    /// Runs one frame: the clock takes the frame time; new peers become connections; the client receives; bots place
    /// their inputs; every connection's messages are processed and closed ones removed; the world is stepped to the
    /// target tick; inputs are sent; the recorder writes. Returns the number of ticks simulated. A failure of one
    /// connection or of the client's parsing is logged and never stops the frame.
    /// </summary>
    public int RunFrame(TimeData rtm)
    {
        _lastUpdateTime = rtm.AbsTime;
        // Must be reset before ReceiveFromAuthority, since RaisePacketStats counts up while the
        // client stores snapshots; the total is added to the frame near the end.
        _packetsInThisFrame = 0;
        TimeController.UpdateTime(ref rtm);
        TimeResult result = TimeController.Result;
        int baseTick = result.BaseTick;
        var frame = new FrameStats { Time = rtm };

        AcceptPeers();
        ReceiveFromAuthority(ref rtm, baseTick);
        if (HasAuthority && _fakeClients is not null)
        {
            // Bots get the tick that UpdateWorld will step to: with BaseTick 41 they place input
            // for tick 42.
            _fakeClients.UpdateFakeClients(baseTick + 1);
            while (_fakeClients.AddedClients.Count > 0)
            {
                // New bots join the connection list before ProcessConnections runs, so they are
                // handled like any other connection from their first frame.
                _clientConnections.Add(_fakeClients.AddedClients.Dequeue());
            }
        }

        ProcessConnections(baseTick);
        UpdateWorld(ref rtm, result, ref frame);
        frame.PacketsOut += SendInputsIfDue(ref rtm, baseTick);
        WriteDemoFrame();

        frame.PacketsIn += _packetsInThisFrame;
        Action<FrameStats>? frameStats = OnFrameStats;
        if (frameStats is not null)
        {
            // Measured only when someone listens, and after the world step, from the clock result
            // taken at the start of the frame.
            frame.Ahead = MeasureAhead(ref rtm, result);
            frameStats(frame);
        }

        return frame.WorldIterations;
    }

    private void AcceptPeers()
    {
        if (_serverConnHandler is null)
        {
            return;
        }

        try
        {
            _serverConnHandler.Update();
        }
        catch (Exception e)
        {
            // After a transport failure the method goes on, so peers already queued are still
            // accepted in this frame.
            KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Server transport failed: {0}", e.Message);
        }

        Queue<IServerPeer> peers = _serverConnHandler.ConnectedPeers;
        while (peers.Count > 0)
        {
            IServerPeer peer = peers.Dequeue();
            if (_gamestateFactory is null)
            {
                continue;
            }

            try
            {
                AcceptClient(peer);
            }
            catch (Exception e)
            {
                KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Could not accept client {0}: {1}", peer, e.Message);
                peer.Disconnect("Server error", false);
            }
        }
    }

    private void ReceiveFromAuthority(ref TimeData rtm, int baseTick)
    {
        if (_client is null)
        {
            return;
        }

        try
        {
            ClientStatus status = _client.ReceiveClientPackets(ref rtm, baseTick);
            if (status != ConnectionStatus)
            {
                ConnectionStatus = status;
            }
        }
        catch (Exception e)
        {
            KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Server packet caused exception {0}", e.Message);
        }

        // Sits outside the try, so the entity is refreshed even when parsing threw;
        // ConnectionStatus then keeps its earlier value.
        LocalEntity = _client.ClientEntity;
    }

    private void ProcessConnections(int baseTick)
    {
        // Holds indexes into the connection list, gathered in ascending order; the list object is
        // reused between frames to avoid allocating.
        _lostConnections.Clear();
        int count = _clientConnections.Count;
        for (int i = 0; i < count; i++)
        {
            ClientConnection connection = _clientConnections[i];
            if (connection.ClientConnected)
            {
                try
                {
                    connection.ProcessReceivedMessages(baseTick);
                    // Controller 0 means no player yet. The check repeats each frame, so a
                    // connection that becomes ready before a world exists gets its player later.
                    if (connection.ClientReady && connection.ClientController == 0 && _activeState is not null)
                    {
                        ConnectPlayer(connection);
                    }
                }
                catch (Exception e)
                {
                    KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Connection {0} failed: {1}", connection.Peer, e.Message);
                }
            }
            else
            {
                // A connection that never got a player has nothing in the world to remove.
                uint controller = connection.ClientController;
                if (controller != 0)
                {
                    try
                    {
                        _activeState?.OnClientDisconnect(controller);
                    }
                    catch (Exception e)
                    {
                        KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Removing the player {0} failed: {1}", controller, e.Message);
                    }

                    // Runs even if the world threw while removing the player, so the input queue
                    // does not outlive its connection.
                    Inputs.RemovePersonalQueue(controller);
                }

                (connection.Peer as Korocket2ServerPeer)?.ReleaseQueued();
                _lostConnections.Add(i);
            }
        }

        // Removes from the highest index down, so the remaining indexes stay valid: with 1 and 3
        // lost, removing 3 first leaves 1 in place.
        for (int i = _lostConnections.Count - 1; i >= 0; i--)
        {
            _clientConnections.RemoveAt(_lostConnections[i]);
        }

        _lostConnections.Clear();
    }

    private void ConnectPlayer(ClientConnection connection)
    {
        if (connection.RequestedUri is null)
        {
            // Its Login named no URI that parses; it cannot become a player.
            connection.Kick("Invalid URI");
            return;
        }

        string? userId = connection.ClientId;
        // The caller has checked that a world exists. The user id goes by reference, so the world
        // may replace it before AssignController stores the result. The queue argument is null
        // here; the connection's own queue is registered below under the new entity.
        uint entity = _activeState!.OnClientConnect(connection.RequestedUri, null, ref userId);
        connection.AssignController(entity, userId);
        if (connection.InputQueue is not null)
        {
            Inputs.SetPersonalQueue(entity, connection.InputQueue);
        }
    }

    private int SendInputsIfDue(ref TimeData rtm, int baseTick)
    {
        if (_client is null || !_client.ReceivedInfo || _activeState is null || _activeState.Tick <= 0)
        {
            return 0;
        }

        // A new tick is due at once. Within the same tick a resend waits until more than
        // InputResendInterval has passed: 0.2 s after the last send is not due, 0.3 s is.
        bool due = _client.LastInputTick < baseTick || rtm.AbsTime - _client.LastInputTime > InputResendInterval;
        if (!due)
        {
            return 0;
        }

        // Marked as sent before the attempt, so a send that throws is not retried every frame but
        // waits for the next tick or the resend interval.
        _client.LastInputTime = rtm.AbsTime;
        _client.LastInputTick = baseTick;
        try
        {
            _client.SendInputs(HasInput ? _activeState.GetLocalInputQueue() : null);
        }
        catch (Exception e)
        {
            KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Sending inputs failed: {0}", e.Message);
            return 0;
        }

        return 1;
    }

    private void WriteDemoFrame()
    {
        if (_writer is null || _localHistory is null)
        {
            return;
        }

        try
        {
            _writer.WriteFrame(_localHistory);
        }
        catch (Exception e)
        {
            KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Forced to stop recording: {0}", e.Message);
            // Drops the writer, so later frames return early instead of failing again.
            StopRecord();
        }
    }

    private float MeasureAhead(ref TimeData rtm, TimeResult result)
    {
        SnapshotBase? newest = _serverHistory?.Last;
        if (HasAuthority || newest is null)
        {
            return 0f;
        }

        float tickLength = TimeController.TickLength;
        // Counts back from the next tick's time. With BaseTick 9, a tick length of 0.05 s and 0.02
        // s left, the client is at 10 * 0.05 - 0.02 = 0.48 s; a newest snapshot of tick 12 (0.6 s)
        // is then 0.12 s ahead. The result is negative once the clock has passed that snapshot.
        float clientTime = (result.BaseTick + 1) * tickLength - (result.NextTickTime - rtm.AbsTime);
        return newest.Tick * tickLength - clientTime;
    }

    /// <summary>Steps the world to the clock's target tick (see the type's remarks).</summary>
    private void UpdateWorld(ref TimeData rtm, TimeResult result, ref FrameStats frame)
    {
        IGameState? world = _activeState;
        int target = result.BaseTick + 1;
        // Without a new tick nothing below runs, so the authority also sends no snapshots in such
        // a frame.
        if (world is null || world.Tick == target)
        {
            return;
        }

        int startTick = world.Tick;
        // Done once per stepping frame and before any state changes, not once per simulated tick.
        world.ShiftInterpolatedValues();
        if (target > 0 && HasInput)
        {
            world.OnCollectInputs(ref rtm)?.CompressInputBuffer(target, rtm.AbsTime);
        }

        float tickLength = TimeController.TickLength;
        if (HasAuthority)
        {
            StepAuthority(world, target, startTick, tickLength, ref frame);
            return;
        }

        if (_serverHistory is null || _localHistory is null)
        {
            return;
        }

        uint clientEntity = _client?.ClientEntity ?? 0;
        bool has = clientEntity != 0;
        SnapshotBase? found = null;
        // Takes the first stored snapshot at or after the target, not the newest: for target 50
        // with 49, 52 and 53 stored, it picks 52. If there is none, the client just steps on from
        // its present state.
        for (int k = target; k <= _serverHistory.LastTick; k++)
        {
            if (_serverHistory.Has(k))
            {
                found = _serverHistory.Get(k);
                break;
            }
        }

        if (found is not null)
        {
            int applied = found.AppliedInputTick;
            // Stays true when there is no controlled entity, no applied input, or no prediction
            // kept for that tick, since nothing can then be compared.
            bool missed = true;
            if (has && applied > 0 && _localHistory.Has(applied))
            {
                missed = _localHistory.Get(applied).PredictionMissed(found);
            }

            if (missed)
            {
                world.ReadState(true, found);
                // Rewinds to the input tick the authority applied, so later inputs are replayed:
                // with applied 47 and target 50, ticks 48 to 50 run again. Without an entity or
                // applied input the snapshot's own tick is used; as it is not below the target,
                // the loop then has nothing to do.
                world.Tick = applied <= 0 || !has ? found.Tick : applied;
            }
            else
            {
                // The prediction held, so the world keeps its tick and only ticks not yet
                // simulated are run.
                world.ReadState(false, found);
            }

            Inputs.LocalController = has ? clientEntity : 0;
            world.PostRestore(clientEntity, HasInput);
            if (!HasInput)
            {
                // This step leaves the tick number alone here, writes no history and is not
                // counted in the frame's ticks.
                world.AdvanceOneTick(tickLength, 0);
            }
        }

        int steps = 0;
        // The cap bounds the cost of a long rewind: from tick 30 to target 45 the world stops at
        // 40 in this frame.
        while (world.Tick < target && steps < MaxResimulatedTicks)
        {
            int tick = world.Tick + 1;
            world.Tick = tick;
            Inputs.CurrentTick = tick;
            // The second argument is relative to the tick before any rewind. Starting at 20,
            // rewound to 17 with target 21, it runs -2, -1, 0, 1, so only new ticks get a positive
            // number.
            world.AdvanceOneTick(tickLength, tick - startTick);
            // Overwrites the earlier prediction for this tick, so the next PredictionMissed check
            // compares against the corrected run.
            world.WriteState(_localHistory.Emplace(tick));
            steps++;
        }

        world.ServerTime = result.NextTickTime - TimeController.StartTime;
        frame.WorldIterations = steps;
    }

    private void StepAuthority(IGameState world, int target, int startTick, float tickLength, ref FrameStats frame)
    {
        SnapshotHistory history = _localHistory!;
        int steps = 0;
        // Has no step cap, unlike the client loop: after a long frame every tick up to the target
        // is simulated and stored.
        while (world.Tick < target)
        {
            int tick = world.Tick + 1;
            world.Tick = tick;
            Inputs.CurrentTick = tick;
            world.AdvanceOneTick(tickLength, tick - startTick);
            world.ServerTime = tickLength * tick;
            SnapshotBase slot = history.Emplace(tick);
            world.WriteState(slot);
            slot.ServerTime = world.ServerTime;
            steps++;
        }

        // Only the last tick is sent, even if several were simulated in this frame.
        SnapshotBase newest = history.Get(history.LastTick);

        // Every client gets the same newest snapshot, and most against the same baseline: the batch lets the serializer
        // encode each shared part once.
        _serializer.BeginSnapshotBatch();
        // The finally closes the batch however sending ends, so the serializer is not left in
        // batch mode.
        try
        {
            SendGamestates(history, newest, ref frame);
        }
        finally
        {
            _serializer.EndSnapshotBatch();
        }

        frame.WorldIterations = steps;
    }

    private void SendGamestates(SnapshotHistory history, SnapshotBase newest, ref FrameStats frame)
    {
        for (int i = 0; i < _clientConnections.Count; i++)
        {
            ClientConnection connection = _clientConnections[i];
            try
            {
                connection.SendGamestate(history, newest);
                connection.SnapshotFailureLogged = false;
                // Bots go through the same send call but are left out of the count of sent
                // messages.
                if (connection is not FakeClientConnection)
                {
                    frame.PacketsOut++;
                }
            }
            catch (Exception e)
            {
                // One connection's failure (an oversized snapshot among them) costs only its own message. A match that
                // stays too big fails every tick: the error is logged once until a snapshot for it goes out again.
                if (!connection.SnapshotFailureLogged)
                {
                    connection.SnapshotFailureLogged = true;
                    KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Snapshot of tick {0} was not sent to {1}: {2}", newest.Tick, connection.Peer, e.Message);
                }
            }
        }
    }
}
