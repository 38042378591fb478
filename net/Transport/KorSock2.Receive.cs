using System.Buffers.Binary;
using System.Net;
using Korframe.Net.Sockets;
using Tolvane.Engine;

namespace Korframe.Net.Transport;

public sealed partial class KorSock2
{
    private const int DropMalformed = 0;
    private const int DropUnauthenticated = 1;
    private const int DropRejectedFragment = 2;
    private const int DropHandlerFault = 3;
    private const int DropRefusedFragment = 4;
    private const int DropRefusedHandshake = 5;
    private const int DropRefusedMove = 6;
    private const int DropOverflow = 7;

    private ReceivedPacket _rx;
    private bool _rxOwned;

    /// <summary>
    /// Takes datagrams from the sub-socket until one yields a payload (true, the caller owns its buffer) or none waits
    /// (false). Bad datagrams are dropped and counted; nothing they contain throws out of here. Errors of the sub-socket
    /// itself propagate.
    /// </summary>
    public bool Receive(ref ReceivedSmartPacket2 receivedPacket)
    {
        while (SubSock.Receive(ref _rx))
        {
            _rxOwned = true;
            bool delivered;
            try
            {
                delivered = OnReceive(ref receivedPacket);
            }
            catch (Exception e)
            {
                Statistics.CountHandlerFault();
                if ((_loggedDrops & (1 << DropHandlerFault)) == 0)
                {
                    _loggedDrops |= 1 << DropHandlerFault;
                    Log.Warning($"A datagram from {_rx.EndPoint} failed in its handling and was dropped: {e.Message}");
                }

                delivered = false;
            }

            if (_rxOwned)
            {
                _rxOwned = false;
                _buffersPool.Put(_rx.Buffer);
            }

            _rx = default;
            if (delivered)
            {
                return true;
            }
        }

        return false;
    }

    // Handles the datagram in _rx; true when it yields a payload. Clears _rxOwned once the buffer has another owner.
    private bool OnReceive(ref ReceivedSmartPacket2 result)
    {
        byte[] buffer = _rx.Buffer;
        int start = _rx.Offset;
        int end = _rx.Offset + _rx.Length;
        IPEndPoint sender = _rx.EndPoint;

        var header = default(PacketHeader2);
        header.Acks = _rxAcks;
        if (!header.Init(buffer, start, _rx.Length) || !IsConsistent(ref header))
        {
            Statistics.CountMalformed();
            LogDropOnce(DropMalformed, "Dropped a malformed datagram", sender);
            return false;
        }

        bool control = (header.Flags & PacketFlags.Control) != 0;
        if (control && !IsAuthentic(buffer, start, _rx.Length))
        {
            Statistics.CountUnauthenticated();
            LogDropOnce(DropUnauthenticated, "Dropped an unauthenticated control datagram", sender);
            return false;
        }

        uint tag = header.ConnectionTag;
        if (tag == 0)
        {
            SequenceState2? accepted = control ? ServerHandshake(ref header, buffer, end, sender) : null;
            if (accepted is null)
            {
                Statistics.CountUnmatched();
            }
            else if (!sender.Equals(accepted.Source))
            {
                accepted.Source = sender;
            }

            return false;
        }

        if (!_seqStates.TryGetValue(tag, out SequenceState2? state) || state.DisconnectRequested)
        {
            Statistics.CountUnmatched();
            return false;
        }

        // The peer may change address or port (a NAT rebinding), but only a datagram that could have come from the peer
        // moves the connection: a captured datagram sent again from elsewhere, or any unsequenced one, never does. Data
        // datagrams carry no MAC, so someone who learned the tag can still move it with a sequenced datagram numbered
        // ahead of the peer's; only a signed data datagram would stop that. A fragment moves it once it is stored (see
        // OnFragment).
        bool moves = !sender.Equals(state.Source);
        if (moves && !MayMove(state, ref header))
        {
            Statistics.CountRefusedMove();
            LogDropOnce(DropRefusedMove, "Dropped a datagram that would move its connection to another address", sender);
            return false;
        }

        state.LastActive = (uint)_clock.Milliseconds;
        if (moves && (header.Flags & PacketFlags.Fragment) == 0)
        {
            state.Source = sender;
        }

        if (state.RemoteTag != 0 && state.CheckConnected())
        {
            _callbacks?.OnConnect(sender, tag, state.ConnectionResource);
            if (!IsLive(tag, state))
            {
                return false;
            }
        }

        if ((header.Flags & PacketFlags.Acks) != 0)
        {
            state.ReceiveAck(header.Acks!);
        }

        bool needAck = (header.Flags & PacketFlags.NeedAck) != 0;
        if ((header.Flags & PacketFlags.Fragment) != 0)
        {
            return OnFragment(tag, state, ref header, buffer, start, needAck, sender, ref result);
        }

        if (needAck)
        {
            state.EnqueueAck(header.SeqNum);
        }

        bool inOrder = false;
        if ((header.Flags & PacketFlags.Sequenced) != 0)
        {
            if (state.IsDuplicate(header.SeqNum))
            {
                Statistics.CountDuplicate();
                return false;
            }

            inOrder = state.IsInOrder(header.SeqNum);
            state.RegisterIncoming(header.SeqNum);
        }

        int payloadLength = end - header.DataOffset;
        if (payloadLength <= 0)
        {
            return false;
        }

        if (control)
        {
            OnControlPacket(tag, state, ref header, buffer, header.DataOffset, payloadLength - PacketHeader2.MacLength);
            return false;
        }

        _rxOwned = false;
        result.EndPoint = sender;
        result.CTag = tag;
        result.Offset = header.DataOffset;
        result.Length = payloadLength;
        result.Buffer = buffer;
        result.InOrder = inOrder;
        return true;
    }

    // A fragment is acknowledged only with its whole message (the state does that when it joins them), so the sender
    // is never told of a fragment that is later expired, discarded or refused. The duplicate ring holds only fragments
    // of joined messages: a copy of one of those is acknowledged again, since the first acknowledgement may be lost.
    private bool OnFragment(uint tag, SequenceState2 state, ref PacketHeader2 header, byte[] buffer, int start, bool needAck,
        IPEndPoint sender, ref ReceivedSmartPacket2 result)
    {
        if (state.IsDuplicate(header.SeqNum))
        {
            if (needAck)
            {
                state.EnqueueAck(header.SeqNum);
            }

            Statistics.CountDuplicate();
            return false;
        }

        FragmentResult stored = state.AddFragment(buffer, start, _rx.Length, ref header);
        switch (stored)
        {
            case FragmentResult.Rejected:
                Statistics.CountRejectedFragment();
                LogDropOnce(DropRejectedFragment, "Dropped a fragment that disagrees with its message", sender);
                return false;

            case FragmentResult.Refused:
                Statistics.CountRefusedFragment();
                LogDropOnce(DropRefusedFragment, "Refused a fragment of a new message while the connection reassembles as many as it may", sender);
                return false;

            case FragmentResult.Repeated:
                _rxOwned = false;
                Statistics.CountDuplicate();
                return false;
        }

        _rxOwned = false;
        if (!sender.Equals(state.Source))
        {
            state.Source = sender;
        }

        state.NoteLastReceived(header.SeqNum);
        if (state.CombineIfFull(ref header, ref result))
        {
            result.EndPoint = sender;
            result.CTag = tag;
            return true;
        }

        return false;
    }

    // Flags that contradict each other: fragments and acknowledgement requests need a sequence number, control packets are
    // never cut, and a fragment must name a number below its count.
    private static bool IsConsistent(ref PacketHeader2 header)
    {
        byte flags = header.Flags;
        if ((flags & (PacketFlags.Fragment | PacketFlags.NeedAck)) != 0 && (flags & PacketFlags.Sequenced) == 0)
        {
            return false;
        }

        if ((flags & PacketFlags.Fragment) != 0)
        {
            if ((flags & PacketFlags.Control) != 0 || header.FragCount == 0 || header.FragNum >= header.FragCount)
            {
                return false;
            }
        }

        return true;
    }

    // A datagram from another address than the connection's is taken only when it is sequenced and newer than every
    // one accepted so far: a copy of an earlier datagram, or an unsequenced one, never moves a connection.
    private static bool MayMove(SequenceState2 state, ref PacketHeader2 header) =>
        (header.Flags & PacketFlags.Sequenced) != 0 && !state.IsDuplicate(header.SeqNum) && state.IsInOrder(header.SeqNum);

    private bool IsAuthentic(byte[] buffer, int offset, int length)
    {
        if (length < PacketHeader2.MinControlDatagram)
        {
            return false;
        }

        int signed = length - PacketHeader2.MacLength;
        ulong expected = _initialMac.Compute(buffer.AsSpan(offset, signed));
        return BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(offset + signed, PacketHeader2.MacLength)) == expected;
    }

    private bool IsLive(uint tag, SequenceState2 state) =>
        _seqStates.TryGetValue(tag, out SequenceState2? current) && ReferenceEquals(current, state) && !state.DisconnectRequested;

    // An authenticated datagram with tag 0; returns the connection it created or matched, or none.
    private SequenceState2? ServerHandshake(ref PacketHeader2 header, byte[] buffer, int end, IPEndPoint sender)
    {
        if (!_listening)
        {
            return null;
        }

        if (header.Flags != (PacketFlags.Control | PacketFlags.Sequenced) || header.CtrlCmd != (byte)KorSock2Command.Connect
            || header.CtrlInitTag == 0)
        {
            return null;
        }

        uint initTag = header.CtrlInitTag;
        int halfOpen = 0;
        foreach (KeyValuePair<uint, SequenceState2> entry in _seqStates)
        {
            SequenceState2 existing = entry.Value;
            if (existing.RemoteTag != initTag)
            {
                if (!existing.IsReported && !existing.DisconnectRequested)
                {
                    halfOpen++;
                }

                continue;
            }

            if (existing.Source is null || existing.Source.Equals(sender))
            {
                SendConnectAck(entry.Key, existing, sender);
                return existing;
            }

            SendConnectionless(sender, initTag, KorSock2Command.ConnectDuplicate, entry.Key, null, 0);
            return null;
        }

        // Repeats of a known request were answered above; a new one waits while the table holds its fill of strangers.
        if (halfOpen >= _maxHalfOpen)
        {
            Statistics.CountRefusedHandshake();
            LogDropOnce(DropRefusedHandshake, "Refused a connection request while the half-open connections are at their cap", sender);
            return null;
        }

        if (!BitWriter.TryReadString8(buffer, header.DataOffset, end - PacketHeader2.MacLength, out string resource, out _))
        {
            Statistics.CountMalformed();
            return null;
        }

        if (_serverCallbacks is not null)
        {
            string reason = string.Empty;
            if (!_serverCallbacks.OnValidateResource(sender, initTag, resource, ref reason))
            {
                SendReject(sender, initTag, reason);
                return null;
            }
        }

        uint tag = NewTag();
        SequenceState2 state = TakeState();
        state.RemoteTag = initTag;
        state.ConnectionResource = resource;
        state.Source = sender;
        _seqStates.Add(tag, state);
        SendConnectAck(tag, state, sender);
        return state;
    }

    private void SendConnectAck(uint localTag, SequenceState2 state, IPEndPoint to)
    {
        int length = WrapControl(state, KorSock2Command.ConnectAck, localTag, null, 0, 0, false, out byte[] packet);
        SubSock.Send(to, packet, 0, length, true);
    }

    private void SendReject(IPEndPoint to, uint initTag, string? reason)
    {
        reason = FitString8(reason);
        byte[] payload = _buffersPool.Get(1 + BitWriter.MaxString8Bytes);
        try
        {
            int length = BitWriter.WriteString8(payload, reason, 0);
            SendConnectionless(to, initTag, KorSock2Command.ConnectReject, 0, payload, length);
        }
        finally
        {
            _buffersPool.Put(payload);
        }
    }

    // A refusal reason from the owner is cut to what String8 carries rather than leave the client unanswered.
    private static string FitString8(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        return Utf8Text.Fit(text, BitWriter.MaxString8Bytes);
    }

    private void OnControlPacket(uint tag, SequenceState2 state, ref PacketHeader2 header, byte[] buffer, int payload, int length)
    {
        int end = payload + length;
        switch ((KorSock2Command)header.CtrlCmd)
        {
            case KorSock2Command.ConnectAck:
                if (state.ConnectionPhase)
                {
                    state.ConnectionComplete(header.CtrlInitTag);
                    state.RetagPending(state.RemoteTag);
                    state.CheckConnected();
                    _callbacks?.OnConnect(state.Source, tag, state.ConnectionResource);
                }

                break;

            case KorSock2Command.ConnectReject:
                if (state.ConnectionPhase)
                {
                    string reason = ReadReason(buffer, payload, end);
                    _callbacks?.OnDisconnect(state.Source, tag, reason);
                    state.ForceDisconnect();
                    IsDropped = true;
                    if (_seqStates.Remove(tag))
                    {
                        if (ReferenceEquals(_localSeqenceState, state))
                        {
                            _localSeqenceState = null;
                        }

                        _seqStatesPool.Put(state);
                    }
                }

                break;

            case KorSock2Command.ConnectDuplicate:
                if (state.ConnectionPhase)
                {
                    Reconnect(state.ConnectionResource);
                }

                break;

            case KorSock2Command.Disconnect:
                DropClientInternal(tag, state, ReadReason(buffer, payload, end));
                break;

            case KorSock2Command.DropClient:
                if (header.CtrlInitTag == state.RemoteTag)
                {
                    _callbacks?.OnDisconnect(state.Source, tag, string.Empty);
                    state.ForceDisconnect();
                    IsDropped = true;
                }

                break;
        }
    }

    private static string ReadReason(byte[] buffer, int payload, int end) =>
        BitWriter.TryReadString8(buffer, payload, end, out string reason, out _) ? reason : string.Empty;
}
