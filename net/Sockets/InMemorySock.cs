/*
 * Delivers datagrams between endpoints of a simulated network held in memory, with no platform
 * socket involved. Sending hands the bytes to the network's Carry; arriving datagrams enter
 * through Enqueue, which copies them into an inbox with a due time. Receive polls that inbox
 * against the network's clock and copies the earliest due datagram into a pooled buffer. Send and
 * Receive both bind the socket on demand, while Connect, Listen and Close first unbind it and
 * discard whatever was waiting.
 */
using System.Net;
using Korframe.Net.Pools;

namespace Korframe.Net.Sockets;

/// <summary>
/// A datagram socket of an <see cref="InMemoryNetwork"/>, with the same contract as <see cref="AsyncSock"/>: lazy opening,
/// the same length limits, pooled receive buffers. A listening socket is bound at its host address and port; a
/// connecting one gets an ephemeral port each time it opens. Not thread-safe.
/// </summary>
public sealed class InMemorySock : SockBase
{
    private readonly InMemoryNetwork _network;
    private readonly IPAddress _host;
    private readonly BufferPoolBase _buffersPool;
    /// <summary>
    /// Kept in arrival order, not due order, so NextDue has to scan it.
    /// </summary>
    private readonly List<InFlight> _inbox = new();
    /// <summary>
    /// Arrays for inbox copies, all one byte longer than the receive window, so any spare fits any
    /// datagram. They never leave this socket; callers get buffers from _buffersPool instead.
    /// </summary>
    private readonly Stack<byte[]> _spare = new();
    /// <summary>
    /// Null exactly while the socket is closed; Begin sets it and End clears it.
    /// </summary>
    private IPEndPoint? _local;
    private IPEndPoint? _remoteEndPoint;
    private int _listenPort;
    /// <summary>
    /// Survives Close together with _listenPort, so a reopened listener binds its old port again.
    /// </summary>
    private bool _listen;

    internal InMemorySock(InMemoryNetwork network, IPAddress host, BufferPoolBase buffersPool)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(buffersPool);
        _network = network;
        _host = host;
        _buffersPool = buffersPool;
    }

    /// <inheritdoc />
    public override IPEndPoint? LocalEndPoint => _local;

    /// <inheritdoc />
    public override IPEndPoint? RemoteEndPoint => _remoteEndPoint;

    /// <summary>Whether the socket is open (bound on the network).</summary>
    public bool IsOpen => _local is not null;

    /// <summary>
    /// Includes datagrams that are not due yet.
    /// </summary>
    internal int Pending => _inbox.Count;

    /// <inheritdoc />
    public override void Connect(IPAddress address, int port)
    {
        ArgumentNullException.ThrowIfNull(address);
        End();
        _remoteEndPoint = new IPEndPoint(address, port);
        _listen = false;
        Begin();
    }

    /// <inheritdoc />
    public override void Listen(int port)
    {
        // Must come before Begin, which would otherwise keep the existing binding and ignore the
        // new port.
        End();
        _listenPort = port;
        _listen = true;
        _remoteEndPoint = new IPEndPoint(AnyAddress(_host.AddressFamily), port);
        Begin();
    }

    /// <inheritdoc />
    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        ValidateLength(length);
        try
        {
            IPEndPoint local = Begin();
            _network.Carry(local, endPoint, buffer.AsSpan(offset, length));
        }
        finally
        {
            if (putBufferToPool)
            {
                _buffersPool.Put(buffer);
            }
        }
    }

    /// <inheritdoc />
    public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
        SendToRemote(_buffersPool, buffer, offset, length, putBufferToPool);

    /// <inheritdoc />
    public override bool Receive(ref ReceivedPacket packet)
    {
        Begin();
        // Read once, so every pass of the loop judges due times against the same instant.
        int now = _network.Clock.Milliseconds;
        while (true)
        {
            int index = NextDue(now);
            if (index < 0)
            {
                return false;
            }

            InFlight item = _inbox[index];
            _inbox.RemoveAt(index);
            // Lengths 0 and 1201 to 1501 are dropped here, and the loop goes on so that a valid
            // datagram behind them is still found.
            if (item.Length < 1 || item.Length > Mtu)
            {
                Recycle(item.Data);
                CountDropped();
                continue;
            }

            byte[] buffer = _buffersPool.Get(ReceiveBufferLength);
            item.Data.AsSpan(0, item.Length).CopyTo(buffer);
            Recycle(item.Data);
            packet.EndPoint = item.From;
            packet.Offset = 0;
            packet.Length = item.Length;
            packet.Buffer = buffer;
            return true;
        }
    }

    /// <inheritdoc />
    public override void Close()
    {
        End();
        _remoteEndPoint = null;
    }

    internal void Enqueue(IPEndPoint from, ReadOnlySpan<byte> data, int dueAt, long order)
    {
        // Longer datagrams are cut at the receive window, as a platform receive would cut them.
        int length = Math.Min(data.Length, ReceiveBufferLength + 1);
        // Copying lets the sender reuse its buffer at once. A reused array may hold old bytes past
        // the length, so readers must stop at InFlight.Length.
        byte[] copy = _spare.Count > 0 ? _spare.Pop() : new byte[ReceiveBufferLength + 1];
        data[..length].CopyTo(copy);
        _inbox.Add(new InFlight(from, copy, length, dueAt, order));
    }

    /// <summary>
    /// Index of the datagram with the earliest due time, the lower Order winning a tie, or -1 when
    /// none is due.
    /// </summary>
    private int NextDue(int now)
    {
        int best = -1;
        for (int i = 0; i < _inbox.Count; i++)
        {
            InFlight candidate = _inbox[i];
            // The wrapped difference stays right across counter overflow: now = int.MaxValue - 4
            // and DueAt = int.MinValue + 5 give -10, so 10 ms remain. A plain comparison would
            // call it due.
            if (unchecked(now - candidate.DueAt) < 0)
            {
                continue;
            }

            if (best < 0)
            {
                best = i;
                continue;
            }

            InFlight current = _inbox[best];
            int byTime = unchecked(candidate.DueAt - current.DueAt);
            if (byTime < 0 || (byTime == 0 && candidate.Order < current.Order))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Does nothing when already bound. Port 0 requests an ephemeral port.
    /// </summary>
    private IPEndPoint Begin()
    {
        if (_local is null)
        {
            _local = _network.Bind(this, _host, _listen ? _listenPort : 0);
        }

        return _local;
    }

    /// <summary>
    /// Also empties the inbox, so datagrams for the old binding never reach the next one; they are
    /// not counted as dropped.
    /// </summary>
    private void End()
    {
        if (_local is not null)
        {
            _network.Unbind(_local, this);
            _local = null;
        }

        foreach (InFlight item in _inbox)
        {
            Recycle(item.Data);
        }

        _inbox.Clear();
    }

    private void Recycle(byte[] data) => _spare.Push(data);

    private readonly record struct InFlight(IPEndPoint From, byte[] Data, int Length, int DueAt, long Order);
}
