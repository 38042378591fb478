/*
 * Turns payloads and control commands into datagrams and hands them to the sub-socket. SendPayload
 * sends a payload whole if it fits beside the waiting acknowledgements, otherwise as numbered
 * fragments, and each datagram goes through a wrapper, AttachHeader and SendWrapped. Control
 * packets skip SendWrapped, so they go out even during the handshake. A reliable packet's buffer
 * stays with the connection for resending, while other buffers are given back once used. Headers
 * are filled through the shared _txAcks list, so each one must be written out before the next is
 * begun.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Runtime.CompilerServices;

namespace Korframe.Net.Transport;

public sealed partial class KorSock2
{
    /// <summary>
    /// The number of fragments a payload of <paramref name="length"/> bytes is cut into when <paramref name="queuedAcks"/>
    /// acknowledgements wait: each fragment leaves room for the acknowledgements it carries (up to 255). Equal to
    /// <c>(length + 2·queued + MaxPayload − 1) / MaxPayload</c> whenever the fragments can carry every queued acknowledgement.
    /// </summary>
    public int FragmentCount(int length, int queuedAcks)
    {
        int count = 0;
        int remaining = length;
        // Runs at least once, so an empty payload still counts as one fragment.
        do
        {
            // With MaxPayload 1160, 3000 bytes and 300 queued acknowledgements: the first fragment
            // carries 255 and 650 bytes, the second 45 and 1070, the third 1160 bytes, the fourth
            // the last 120, so the count is 4.
            int acks = Math.Min(queuedAcks, SequenceState2.MaxAcksPerHeader);
            queuedAcks -= acks;
            remaining -= Math.Min(MaxPayload - 2 * acks, remaining);
            count++;
        }
        while (remaining > 0);

        return count;
    }

    private void SendPayload(SequenceState2 state, byte[] buffer, int offset, int length, bool reliable, byte slot)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // The unsigned casts turn negative values into huge ones, so one comparison covers both
        // ends; the offset is tested first so that the subtraction cannot go below zero.
        if ((uint)offset > (uint)buffer.Length || (uint)length > (uint)(buffer.Length - offset))
        {
            ThrowRange();
        }

        if (length > _maxMessageLength)
        {
            ThrowTooLong(length);
        }

        if (state.DisconnectRequested)
        {
            return;
        }

        // Runs only after the checks above, so a rejected payload leaves the slot's earlier
        // message waiting, and before the fragment loop, so it cannot remove fragments of this
        // message.
        if (slot != 0)
        {
            state.Withdraw(slot);
        }

        // With nothing to acknowledge, 1160 bytes still go out whole and 1161 are fragmented.
        if (MaxPayload - state.AckLoad >= length)
        {
            int packetLength = Wrap(state, buffer, offset, length, reliable, slot, out byte[] packet);
            SendWrapped(state, packet, packetLength, reliable);
            return;
        }

        ushort fragId = state.NextFragId();
        // Fixed before the loop because every fragment's header states the total. FragmentCount
        // must therefore split exactly as the loop does, or bytes would be left unsent.
        int count = FragmentCount(length, state.QueuedAcks);
        int pos = offset;
        int remaining = length;
        for (int i = 0; i < count; i++)
        {
            // AckLoad is read anew for each fragment, since wrapping the previous one moved
            // acknowledgements into its header.
            int take = Math.Min(MaxPayload - state.AckLoad, remaining);
            int packetLength = WrapFragment(state, buffer, pos, take, reliable, slot, fragId, (ushort)i, (ushort)count, out byte[] packet);
            SendWrapped(state, packet, packetLength, reliable);
            pos += take;
            remaining -= take;
        }
    }

    private void SendWrapped(SequenceState2 state, byte[] packet, int length, bool reliable)
    {
        if (state.ConnectionPhase)
        {
            // Reliable packets wait in the resend list for the handshake; unreliable ones are lost.
            if (!reliable)
            {
                _buffersPool.Put(packet);
            }

            return;
        }

        // The client's own connection uses the sub-socket's default destination; a server's
        // connections need their address given.
        if (ReferenceEquals(state, _localSeqenceState) || state.Source is null)
        {
            // The last argument hands the buffer over to the sub-socket. It is false for reliable
            // packets, whose buffer the resend list still holds.
            SubSock.Send(packet, 0, length, !reliable);
        }
        else
        {
            SubSock.Send(state.Source, packet, 0, length, !reliable);
        }
    }

    private int Wrap(SequenceState2 state, byte[] payload, int offset, int length, bool reliable, byte slot, out byte[] packet)
    {
        var header = NewHeader(state.RemoteTag);
        header.SetSeqNum(state.NextSeqNum());
        if (reliable)
        {
            header.SetNeedAck();
        }

        state.AddAcks(ref header);
        return AttachHeader(state, ref header, payload, offset, length, reliable, slot, false, out packet);
    }

    private int WrapFragment(SequenceState2 state, byte[] payload, int offset, int length, bool reliable, byte slot,
        ushort fragId, ushort fragNum, ushort fragCount, out byte[] packet)
    {
        var header = NewHeader(state.RemoteTag);
        header.SetSeqNum(state.NextSeqNum());
        if (reliable)
        {
            header.SetNeedAck();
        }

        header.SetFrag(fragId, fragNum, fragCount);
        // Has to precede AttachHeader, which sizes the buffer from the finished header.
        state.AddAcks(ref header);
        return AttachHeader(state, ref header, payload, offset, length, reliable, slot, false, out packet);
    }

    /// <summary>
    /// Always authenticated, and recorded under slot 0 when reliable, so no replacement message
    /// withdraws it.
    /// </summary>
    private int WrapControl(SequenceState2 state, KorSock2Command command, uint initTag, byte[]? payload, int offset,
        int length, bool reliable, out byte[] packet)
    {
        var header = NewHeader(state.RemoteTag);
        header.SetSeqNum(state.NextSeqNum());
        header.SetControlHeader((byte)command, initTag, 0);
        if (reliable)
        {
            header.SetNeedAck();
        }

        state.AddAcks(ref header);
        return AttachHeader(state, ref header, payload, offset, length, reliable, 0, true, out packet);
    }

    /// <summary>Sends a control packet that belongs to no connection (flags 0x08 only) and gives its buffer back.</summary>
    private void SendConnectionless(IPEndPoint to, uint connectionTag, KorSock2Command command, uint initTag,
        byte[]? payload, int length)
    {
        var header = NewHeader(connectionTag);
        header.SetControlHeader((byte)command, initTag, 0);
        // Without a state there is no sequence number, no acknowledgement and no resending.
        int packetLength = AttachHeader(null, ref header, payload, 0, length, false, 0, true, out byte[] packet);
        SubSock.Send(to, packet, 0, packetLength, true);
    }

    private PacketHeader2 NewHeader(uint connectionTag)
    {
        var header = default(PacketHeader2);
        header.Acks = _txAcks;
        header.SetConnTag(connectionTag);
        return header;
    }

    // Takes a pooled buffer, writes header, payload and (for control) the code; records reliable packets for resending.
    private int AttachHeader(SequenceState2? state, ref PacketHeader2 header, byte[]? payload, int offset, int length,
        bool reliable, byte slot, bool control, out byte[] packet)
    {
        int footer = control ? PacketHeader2.MacLength : 0;
        packet = _buffersPool.Get(header.GetHeaderLength() + length + footer);
        int pos = header.WriteTo(packet, 0);
        if (length > 0)
        {
            Buffer.BlockCopy(payload!, offset, packet, pos, length);
            pos += length;
        }

        if (control)
        {
            // Covers header and payload, so both must be complete in the buffer before this point;
            // later changes would invalidate the code.
            ulong mac = _initialMac.Compute(packet.AsSpan(0, pos));
            pos = BitWriter.WriteUInt64(packet, mac, pos);
        }

        if (reliable && state is not null)
        {
            // The list keeps this same buffer, not a copy, so callers must not return a reliable
            // packet to the pool.
            state.AddNotAcked(new NotAckedPacket
            {
                Offset = 0,
                Length = pos,
                Buffer = packet,
                SendTicks = _clock.Milliseconds,
                SeqNum = header.SeqNum,
                Slot = slot,
            });
        }

        return pos;
    }

    private void SendConnectionRequest(SequenceState2 state, uint tag, string? resource)
    {
        byte[] payload = _buffersPool.Get(ConnectPayloadLength);
        int packetLength;
        byte[] packet;
        try
        {
            // A pooled buffer may hold old bytes, and all 480 are sent however short the service
            // name is.
            Array.Clear(payload, 0, ConnectPayloadLength);
            if (!string.IsNullOrEmpty(resource))
            {
                BitWriter.WriteString8(payload, resource, 0);
            }

            packetLength = WrapControl(state, KorSock2Command.Connect, tag, payload, 0, ConnectPayloadLength, false, out packet);
        }
        finally
        {
            // AttachHeader has already copied the payload into the packet, so it can go back even
            // if wrapping failed.
            _buffersPool.Put(payload);
        }

        // Wrapped as unreliable to stay out of the resend list; the state holds the request here
        // instead, which is why the send below keeps the buffer.
        state.ConnectStart(new NotAckedPacket
        {
            Offset = 0,
            Length = packetLength,
            Buffer = packet,
            SendTicks = _clock.Milliseconds,
            SeqNum = 0,
        });
        SubSock.Send(packet, 0, packetLength, false);
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowRange() =>
        throw new ArgumentException("The payload's offset and length do not lie inside its buffer.");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowTooLong(int length) =>
        throw new ArgumentOutOfRangeException(nameof(length), length,
            $"A payload may be at most {_maxMessageLength} bytes long.");
}
