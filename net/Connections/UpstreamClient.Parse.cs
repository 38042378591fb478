/*
 * Decodes server messages and applies them to the client. ReceiveClientPackets resets the unpacker
 * for each message and calls ParsePacket, which reads the id and either sets connection properties
 * or passes a snapshot to one of the two readers. Those write into a slot of the history given to
 * Join and then call OnSnapshotStored; when they can't store or decode a snapshot, they call
 * SendResetDelta. Fields must be read in the order they have on the wire, and an exception ends up
 * in ReceiveClientPackets, which drops that message and goes on.
 */
namespace Korframe.Net;

public partial class UpstreamClient
{
    /// <summary>
    /// Parses one server message whose id has not been read yet; answers whether it was handled. A snapshot that cannot be
    /// stored (no history yet, a delta whose base is gone) asks the server for a full one; a snapshot that fails to decode
    /// is taken back out of the history, so it is never read or acknowledged, and the failure goes on to the caller.
    /// </summary>
    protected bool ParsePacket(BitUnpacker unpacker, int messageLength)
    {
        byte id = unpacker.UnpackByte();
        switch ((ServerPacketContent)id)
        {
            case ServerPacketContent.ServerInfo:
            {
                // All three fields are read before a property changes, so a message that fails
                // halfway leaves the client as it was.
                string contentUri = unpacker.UnpackString16();
                bool spectator = unpacker.UnpackBool();
                byte[] descriptor = unpacker.UnpackBlockDynamic();
                ContentUri = contentUri;
                SpectatorOnly = spectator;
                SerializerHash = descriptor;
                ReceivedInfo = true;
                TrackFunnel(ConnectionEvent.ReceivedServerInfo);
                return true;
            }

            case ServerPacketContent.GameState:
                return ReadGameState(unpacker, messageLength);
            case ServerPacketContent.GameStateDelta:
                return ReadGameStateDelta(unpacker, messageLength);
            case ServerPacketContent.AssignController:
            {
                // A spectator controls no entity, so the message is refused with its fields
                // unread.
                if (SpectatorOnly)
                {
                    return false;
                }

                uint entity = unpacker.UnpackUInt32(32);
                string userId = unpacker.UnpackString();
                ClientEntity = entity;
                // SendInitialPackets sends this id after the next Join, to ask for the same player
                // again.
                _restoreId = userId;
                return true;
            }

            default:
                // An id without a case, such as Ping, counts as handled. Its unread bytes do no
                // harm, since the unpacker is reset for the next message.
                return true;
        }
    }

    private bool ReadGameState(BitUnpacker unpacker, int messageLength)
    {
        if (_serverHistory is null || _serializer is null)
        {
            SendResetDelta();
            return false;
        }

        int tick = ReadTick(unpacker);
        float serverTime = unpacker.UnpackFloat();
        int appliedInput = ReadTick(unpacker);
        // Taken before Emplace, which can move LastTick; Discard needs the earlier value if
        // decoding fails.
        int lastTickBefore = _serverHistory.LastTick;
        SnapshotBase slot = _serverHistory.Emplace(tick);
        slot.ServerTime = serverTime;
        slot.Tick = tick;
        slot.AppliedInputTick = appliedInput;
        try
        {
            _serializer.ReadSnapshot(slot, tick, unpacker);
        }
        catch
        {
            // SendInputs acknowledges LastTick, so a half-decoded snapshot left in place would be
            // confirmed to the server as received.
            _serverHistory.Discard(tick, lastTickBefore);
            SendResetDelta();
            throw;
        }

        OnSnapshotStored(slot, messageLength);
        return true;
    }

    private bool ReadGameStateDelta(BitUnpacker unpacker, int messageLength)
    {
        if (_serverHistory is null || _serializer is null)
        {
            SendResetDelta();
            return false;
        }

        int tick = ReadTick(unpacker);
        int baseTick = ReadTick(unpacker);
        float serverTime = unpacker.UnpackFloat();
        int appliedInput = ReadTick(unpacker);
        SnapshotBase baseSlot = _serverHistory.Get(baseTick);
        // A base in the tick's own slot (one ring length back) is overwritten by the tick itself, so it counts as missing.
        bool baseMissing = baseTick < 0 || baseTick >= tick || baseSlot.Tick != baseTick
            || ReferenceEquals(baseSlot, _serverHistory.Get(tick));
        // A delta for tick 120 on base 115 is usable only while the base's slot still holds tick
        // 115; a base of -1 or 120 is refused. This is decided before Emplace, so a refused delta
        // leaves the history untouched.
        if (baseMissing)
        {
            SendResetDelta();
            return true;
        }

        int lastTickBefore = _serverHistory.LastTick;
        SnapshotBase slot = _serverHistory.Emplace(tick);
        slot.ServerTime = serverTime;
        slot.AppliedInputTick = appliedInput;
        slot.Tick = tick;
        try
        {
            _serializer.ReadSnapshotDelta(baseSlot, slot, tick, unpacker);
        }
        catch
        {
            _serverHistory.Discard(tick, lastTickBefore);
            SendResetDelta();
            throw;
        }

        OnSnapshotStored(slot, messageLength);
        return true;
    }

    private void OnSnapshotStored(SnapshotBase slot, int messageLength)
    {
        // The maximum keeps a late snapshot from moving the value back: after 40, a report of 38
        // leaves 40. SendInputs hands it to WriteInput as the applied input tick.
        _serverAppliedInput = Math.Max(_serverAppliedInput, slot.AppliedInputTick);
        TrackFunnel(ConnectionEvent.ReceivedGamestate);
        Action<PacketStats>? sink = PacketStatsSink;
        if (sink is null)
        {
            return;
        }

        float ping = 0f;
        int applied = slot.AppliedInputTick;
        // Applied tick 70 maps to slot 6, and so does tick 134. The unsigned cast keeps the index
        // within 0 to 63 for a negative tick too.
        int ringSlot = (int)((uint)applied % SendTimeRing);
        // Unused slots hold tick 0, so 0 must not count as a match. If a later input took the
        // slot, the ticks differ and the ping stays 0, meaning not measured.
        if (applied > 0 && _sentInputTicks[ringSlot] == applied)
        {
            // The time runs from the input's send time to the start of this pump, in seconds: sent
            // at 12.50 and pumped at 12.58 gives 0.08.
            ping = Math.Max(0f, _frameTime - _sentInputTimes[ringSlot]);
        }

        sink(new PacketStats
        {
            Tick = slot.Tick,
            ServerTime = slot.ServerTime,
            Size = messageLength,
            InputApplied = applied,
            Ping = ping,
        });
    }

    private void SendResetDelta()
    {
        if (_serverPeer is null)
        {
            return;
        }

        _packer.Grab(_bufferPool, ResetDeltaBufferSize);
        // Kept in a local so that the finally block returns this same buffer, even when packing or
        // sending throws.
        byte[] buffer = _packer.Buffer;
        try
        {
            _packer.PackByte((byte)ClientPacketContent.ResetDelta);
            _packer.PadToByte();
            _serverPeer.SendReplacing(ResetDeltaSlot, buffer, _packer.Offset, _packer.ByteCount);
        }
        finally
        {
            _bufferPool.Put(buffer);
        }
    }
}
