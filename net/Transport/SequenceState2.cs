using System.Net;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;

namespace Korframe.Net.Transport;

/// <summary>
/// The bookkeeping of one connection of a <see cref="KorSock2"/>: numbering of what it sends, reliable datagrams waiting
/// for acknowledgement, acknowledgements owed, a ring of the last 32 received sequence numbers and the messages arriving
/// in fragments. Recycled through the socket's pool; every list is reused, so a steady connection allocates nothing.
/// Touched only by its socket, on the thread that ticks it.
/// </summary>
public sealed partial class SequenceState2 : IPoolable
{
    /// <summary>How many received sequence numbers the duplicate check remembers.</summary>
    public const int ReceivedRingSize = 32;

    /// <summary>The most acknowledgements one header carries.</summary>
    public const int MaxAcksPerHeader = 255;

    /// <summary>Millisecond tick count of the last datagram accepted (or of creation); 0 once the connection is over.</summary>
    public uint LastActive;

    private readonly List<NotAckedPacket> _notAcked = new();
    private readonly List<FragmentedPacket> _frags = new();
    private readonly List<ushort> _ackQueue = new();
    private readonly ushort[] _lastRecevedSeqNums = new ushort[ReceivedRingSize];
    private int _receivedSeqNumBufferSize;
    private bool _connected;
    private ushort _nextSeqNum;
    private ushort _nextFragId;
    private int _lastReceivedSeqNum = -1;
    private int _lastRecevedSeqNumIdx;
    private Pool<FragmentedPacket>? _fragPacketsPool;
    private BufferPoolBase? _buffersPool;
    private NotAckedPacket _connectPacket;
    private bool _hasConnectPacket;
    private IMillisecondClock _clock = SystemMillisecondClock.Instance;
    private KorSock2Statistics? _statistics;
    private int _maxFragmentCount = int.MaxValue;
    private int _maxIncompleteMessages = int.MaxValue;

    /// <summary>The peer's local tag; 0 until known.</summary>
    public uint RemoteTag;

    /// <summary>The peer's address and port; follows the sender of every accepted datagram.</summary>
    public IPEndPoint? Source;

    /// <summary>The connection request is out and no <c>ConnectAck</c> has come yet (client side).</summary>
    public bool ConnectionPhase { get; internal set; }

    /// <summary>The connection is over; the next socket tick removes it.</summary>
    public bool DisconnectRequested { get; internal set; }

    /// <summary>The service name the connection was opened for.</summary>
    public string? ConnectionResource;

    /// <summary>2 × min(queued acknowledgements, 255): the bytes the acknowledged numbers of the next header take.</summary>
    public int AckLoad => 2 * Math.Min(_ackQueue.Count, MaxAcksPerHeader);

    /// <summary>2 × queued acknowledgements.</summary>
    public int FullAckLoad => 2 * _ackQueue.Count;

    /// <summary>Reliable datagrams waiting for acknowledgement.</summary>
    public int NotAckedCount => _notAcked.Count;

    /// <summary>Messages being reassembled.</summary>
    public int IncompleteMessages => _frags.Count;

    /// <summary>Acknowledgements still owed to the peer.</summary>
    public int QueuedAcks => _ackQueue.Count;

    /// <summary>Whether the connection was reported connected (on a server: its first datagram has arrived).</summary>
    public bool IsReported => _connected;

    /// <summary>The sequence number the next datagram will carry.</summary>
    public ushort PeekNextSeqNum => _nextSeqNum;

    /// <summary>Sets both pools, <see cref="LastActive"/> to now, and clears the phase flags.</summary>
    public void Init(BufferPoolBase buffersPool, Pool<FragmentedPacket> fragPacketsPool)
    {
        ArgumentNullException.ThrowIfNull(buffersPool);
        ArgumentNullException.ThrowIfNull(fragPacketsPool);
        _buffersPool = buffersPool;
        _fragPacketsPool = fragPacketsPool;
        LastActive = (uint)_clock.Milliseconds;
        ConnectionPhase = false;
        DisconnectRequested = false;
    }

    /// <summary>As <see cref="Init(BufferPoolBase, Pool{FragmentedPacket})"/>, with the socket's clock, limits and counters.</summary>
    internal void Init(BufferPoolBase buffersPool, Pool<FragmentedPacket> fragPacketsPool, IMillisecondClock clock,
        int maxFragmentCount, int maxIncompleteMessages, KorSock2Statistics? statistics)
    {
        _clock = clock;
        _maxFragmentCount = maxFragmentCount;
        _maxIncompleteMessages = maxIncompleteMessages;
        _statistics = statistics;
        Init(buffersPool, fragPacketsPool);
    }

    /// <summary>Returns the next sequence number to send and advances it (wrapping at 65536).</summary>
    public ushort NextSeqNum() => _nextSeqNum++;

    /// <summary>Returns the next fragment id and advances it (wrapping at 65536).</summary>
    public ushort NextFragId() => _nextFragId++;

    /// <summary>Moves the first min(queued, 255) acknowledgements, in queue order, into <paramref name="header"/>.</summary>
    public void AddAcks(ref PacketHeader2 header)
    {
        int count = Math.Min(_ackQueue.Count, MaxAcksPerHeader);
        for (int i = 0; i < count; i++)
        {
            header.AddAck(_ackQueue[i]);
        }

        _ackQueue.RemoveRange(0, count);
    }

    /// <summary>Queues a sequence number for acknowledgement.</summary>
    public void EnqueueAck(ushort seqNum) => _ackQueue.Add(seqNum);

    /// <summary>For each number, removes the first pending datagram of that number and gives its buffer back; others are ignored.</summary>
    public void ReceiveAck(List<ushort> acks)
    {
        for (int a = 0; a < acks.Count; a++)
        {
            ushort seqNum = acks[a];
            for (int i = 0; i < _notAcked.Count; i++)
            {
                if (_notAcked[i].SeqNum == seqNum)
                {
                    _buffersPool!.Put(_notAcked[i].Buffer);
                    _notAcked.RemoveAt(i);
                    break;
                }
            }
        }
    }

    /// <summary>Records a sent reliable datagram; the state owns its buffer from now on.</summary>
    public void AddNotAcked(NotAckedPacket packet) => _notAcked.Add(packet);

    /// <summary>Stops resending the datagrams still waiting for acknowledgement in replacement slot <paramref name="slot"/> (1-255).</summary>
    internal void Withdraw(byte slot)
    {
        for (int i = _notAcked.Count - 1; i >= 0; i--)
        {
            if (_notAcked[i].Slot == slot)
            {
                _buffersPool!.Put(_notAcked[i].Buffer);
                _notAcked.RemoveAt(i);
            }
        }
    }

    /// <summary>Whether <paramref name="seqNum"/> is among the last 32 received.</summary>
    public bool IsDuplicate(ushort seqNum)
    {
        for (int i = 0; i < _receivedSeqNumBufferSize; i++)
        {
            if (_lastRecevedSeqNums[i] == seqNum)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Remembers <paramref name="seqNum"/> as the last received and in the ring.</summary>
    public void RegisterIncoming(ushort seqNum)
    {
        _lastReceivedSeqNum = seqNum;
        RememberReceived(seqNum);
    }

    /// <summary>Takes <paramref name="seqNum"/> as the last accepted number for the in-order flag, without the ring.</summary>
    internal void NoteLastReceived(ushort seqNum) => _lastReceivedSeqNum = seqNum;

    // The duplicate ring alone: a fragment enters it only once its message is joined.
    private void RememberReceived(ushort seqNum)
    {
        _lastRecevedSeqNums[_lastRecevedSeqNumIdx] = seqNum;
        _lastRecevedSeqNumIdx = (_lastRecevedSeqNumIdx + 1) % ReceivedRingSize;
        if (_receivedSeqNumBufferSize < ReceivedRingSize)
        {
            _receivedSeqNumBufferSize++;
        }
    }

    /// <summary>Whether <paramref name="seqNum"/> is newer, in 16-bit serial order, than the last accepted one (or none was).</summary>
    public bool IsInOrder(ushort seqNum)
    {
        if (_lastReceivedSeqNum < 0)
        {
            return true;
        }

        int diff = (seqNum - _lastReceivedSeqNum) & 0xFFFF;
        return diff >= 1 && diff <= 32767;
    }

    /// <summary>Enters the connection phase with <paramref name="packet"/> as the stored connection request.</summary>
    public void ConnectStart(NotAckedPacket packet)
    {
        ConnectionPhase = true;
        ReleaseConnectPacket();
        _connectPacket = packet;
        _hasConnectPacket = true;
        RemoteTag = 0;
        LastActive = (uint)_clock.Milliseconds;
    }

    /// <summary>Ends the connection phase (only while it is on): frees the stored request and sets <see cref="RemoteTag"/>.</summary>
    public void ConnectionComplete(uint remoteTag)
    {
        if (!ConnectionPhase)
        {
            return;
        }

        ConnectionPhase = false;
        ReleaseConnectPacket();
        RemoteTag = remoteTag;
    }

    /// <summary>True once, when the peer's tag is known and the connection was not reported yet.</summary>
    public bool CheckConnected()
    {
        if (RemoteTag != 0 && !_connected)
        {
            _connected = true;
            return true;
        }

        return false;
    }

    /// <summary>Strips the state and marks it over.</summary>
    public void ForceDisconnect()
    {
        Strip();
        DisconnectRequested = true;
        LastActive = 0;
    }

    /// <summary>Makes the state as new, giving back every buffer it holds.</summary>
    public void Strip()
    {
        if (_buffersPool is not null)
        {
            foreach (NotAckedPacket packet in _notAcked)
            {
                _buffersPool.Put(packet.Buffer);
            }
        }

        _notAcked.Clear();
        for (int i = _frags.Count - 1; i >= 0; i--)
        {
            ReleaseFragmented(_frags[i]);
        }

        _frags.Clear();
        _ackQueue.Clear();
        _connected = false;
        ConnectionPhase = false;
        DisconnectRequested = false;
        _nextSeqNum = 0;
        _nextFragId = 0;
        _lastReceivedSeqNum = -1;
        ReleaseConnectPacket();
        _receivedSeqNumBufferSize = 0;
        _lastRecevedSeqNumIdx = 0;
        Array.Clear(_lastRecevedSeqNums);
        ConnectionResource = null;
    }

    /// <summary>
    /// Rewrites the connection tag of every pending reliable datagram: those wrapped while the peer's tag was unknown
    /// carry 0 and would be dropped by the peer.
    /// </summary>
    internal void RetagPending(uint remoteTag)
    {
        foreach (NotAckedPacket packet in _notAcked)
        {
            BitWriter.WriteUInt32(packet.Buffer, remoteTag, packet.Offset);
        }
    }

    /// <summary>
    /// Once per socket tick: resends the connection request (connecting client only), else resends overdue reliable
    /// datagrams, expires incomplete messages (reliable or not) that heard nothing for the fragment time-out, and
    /// flushes acknowledgements in acknowledgement-only datagrams. An expired reliable message loses nothing for good:
    /// none of its fragments was acknowledged, so its sender resends them all; and a late copy of a fragment can never
    /// wait long enough to be joined into a later message of the same (16-bit) fragment id.
    /// </summary>
    public void Tick(KorSock2 sock, int now, int ackTimeout, int fragmentTimeout)
    {
        SockBase subSock = sock.SubSock;
        if (ConnectionPhase && _hasConnectPacket)
        {
            if (KorSock2.TimeDelta(_connectPacket.SendTicks, now) > ackTimeout)
            {
                _connectPacket.SendTicks = now;
                subSock.Send(_connectPacket.Buffer, _connectPacket.Offset, _connectPacket.Length, false);
            }

            return;
        }

        IPEndPoint? source = Source;
        for (int i = 0; i < _notAcked.Count; i++)
        {
            NotAckedPacket packet = _notAcked[i];
            if (KorSock2.TimeDelta(packet.SendTicks, now) > ackTimeout)
            {
                packet.SendTicks = now;
                _notAcked[i] = packet;
                if (source is not null)
                {
                    subSock.Send(source, packet.Buffer, packet.Offset, packet.Length, false);
                }
            }
        }

        for (int i = _frags.Count - 1; i >= 0; i--)
        {
            FragmentedPacket frag = _frags[i];
            if (KorSock2.TimeDelta(frag.LastActive, now) > fragmentTimeout)
            {
                _frags.RemoveAt(i);
                ReleaseFragmented(frag);
                _statistics?.CountExpiredMessage();
            }
        }

        while (_ackQueue.Count > 0)
        {
            var header = default(PacketHeader2);
            header.Acks = sock.TxAcks;
            header.SetConnTag(RemoteTag);
            AddAcks(ref header);
            byte[] buffer = _buffersPool!.Get(header.GetHeaderLength());
            int length = header.WriteTo(buffer, 0);
            if (source is null)
            {
                _buffersPool.Put(buffer);
                continue;
            }

            subSock.Send(source, buffer, 0, length, true);
        }
    }

    private void ReleaseConnectPacket()
    {
        if (_hasConnectPacket)
        {
            _buffersPool?.Put(_connectPacket.Buffer);
            _connectPacket = default;
            _hasConnectPacket = false;
        }
    }

    private void ReleaseFragmented(FragmentedPacket frag)
    {
        if (_buffersPool is not null)
        {
            foreach (FragmentBuffer fragment in frag.Buffers)
            {
                _buffersPool.Put(fragment.Buffer);
            }
        }

        frag.Buffers.Clear();
        _fragPacketsPool?.Put(frag);
    }
}
