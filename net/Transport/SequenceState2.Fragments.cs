namespace Korframe.Net.Transport;

public sealed partial class SequenceState2
{
    /// <summary>
    /// Stores the payload of a received fragment (the bytes after its header up to <paramref name="offset"/> +
    /// <paramref name="length"/>). A fragment of a number already held is dropped and its buffer given back. A fragment whose
    /// count or reliability disagrees with its message, whose number is not below its count, or whose count passes the socket's cap
    /// is rejected and the caller keeps the buffer. When a new message would pass the cap on incomplete messages, the
    /// unreliable one that heard nothing for longest is discarded; when every held one is reliable, the new fragment is
    /// refused instead (its sender resends it, since nothing of an incomplete message is acknowledged).
    /// </summary>
    internal FragmentResult AddFragment(byte[] buffer, int offset, int length, ref PacketHeader2 header)
    {
        if (header.FragCount == 0 || header.FragNum >= header.FragCount || header.FragCount > _maxFragmentCount)
        {
            return FragmentResult.Rejected;
        }

        FragmentedPacket? frag = FindFragmented(header.FragId);
        bool reliable = (header.Flags & PacketFlags.NeedAck) != 0;
        if (frag is not null && (frag.FragCount != header.FragCount || frag.Reliable != reliable))
        {
            return FragmentResult.Rejected;
        }

        if (frag is null)
        {
            if (_frags.Count >= _maxIncompleteMessages && !EvictStalestUnreliable())
            {
                return FragmentResult.Refused;
            }

            frag = _fragPacketsPool!.Get();
            frag.FragId = header.FragId;
            frag.FragCount = header.FragCount;
            frag.Reliable = reliable;
            _frags.Add(frag);
        }

        frag.LastActive = _clock.Milliseconds;
        int start = header.DataOffset;
        frag.Buffers.Add(new FragmentBuffer
        {
            Buffer = buffer,
            Offset = start,
            Length = offset + length - start,
            FragNum = header.FragNum,
            SeqNum = header.SeqNum,
        });

        List<FragmentBuffer> fragments = frag.Buffers;
        for (int i = fragments.Count - 1; i > 0; i--)
        {
            FragmentBuffer previous = fragments[i - 1];
            FragmentBuffer current = fragments[i];
            if (current.FragNum > previous.FragNum)
            {
                break;
            }

            if (current.FragNum == previous.FragNum)
            {
                fragments.RemoveAt(i);
                _buffersPool!.Put(current.Buffer);
                return FragmentResult.Repeated;
            }

            Exch(fragments, i - 1, i);
        }

        return FragmentResult.Stored;
    }

    /// <summary>
    /// When the message of <paramref name="header"/> holds all its fragments: joins them into one pooled buffer in number
    /// order, frees the fragments and returns true with the joined payload in <paramref name="receivedPacket"/>. Only now
    /// are the fragments' sequence numbers remembered as received and, for a reliable message, acknowledged: a fragment
    /// the sender was told of is always part of a delivered message.
    /// </summary>
    public bool CombineIfFull(ref PacketHeader2 header, ref ReceivedSmartPacket2 receivedPacket)
    {
        FragmentedPacket? frag = FindFragmented(header.FragId);
        if (frag is null || frag.Buffers.Count < frag.FragCount)
        {
            return false;
        }

        int count = frag.FragCount;
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            FragmentBuffer fragment = frag.Buffers[i];
            total += fragment.Length;
            RememberReceived(fragment.SeqNum);
            if (frag.Reliable)
            {
                EnqueueAck(fragment.SeqNum);
            }
        }

        byte[] joined = _buffersPool!.Get(total);
        int pos = 0;
        for (int i = 0; i < count; i++)
        {
            FragmentBuffer fragment = frag.Buffers[i];
            Buffer.BlockCopy(fragment.Buffer, fragment.Offset, joined, pos, fragment.Length);
            pos += fragment.Length;
        }

        _frags.Remove(frag);
        ReleaseFragmented(frag);
        receivedPacket.Buffer = joined;
        receivedPacket.Offset = 0;
        receivedPacket.Length = total;
        receivedPacket.InOrder = true;
        receivedPacket.CTag = header.ConnectionTag;
        return true;
    }

    private FragmentedPacket? FindFragmented(ushort fragId)
    {
        for (int i = 0; i < _frags.Count; i++)
        {
            if (_frags[i].FragId == fragId)
            {
                return _frags[i];
            }
        }

        return null;
    }

    // Only an unreliable message is discarded to make room: a reliable one would cost its sender a full resend, and
    // refusing the newcomer instead lets the held ones complete.
    private bool EvictStalestUnreliable()
    {
        int stalest = -1;
        for (int i = 0; i < _frags.Count; i++)
        {
            if (!_frags[i].Reliable
                && (stalest < 0 || KorSock2.TimeDelta(_frags[i].LastActive, _frags[stalest].LastActive) > 0))
            {
                stalest = i;
            }
        }

        if (stalest < 0)
        {
            return false;
        }

        FragmentedPacket frag = _frags[stalest];
        _frags.RemoveAt(stalest);
        ReleaseFragmented(frag);
        _statistics?.CountEvictedMessage();
        return true;
    }

    private static void Exch(List<FragmentBuffer> fragments, int a, int b) => (fragments[a], fragments[b]) = (fragments[b], fragments[a]);
}
