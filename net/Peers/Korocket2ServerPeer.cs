using System.Net;
using Korframe.Net.Pools;
using Korframe.Net.Transport;

namespace Korframe.Net;

/// <summary>
/// The authority's channel to one client, made by the server handler from the client's Login. Messages arrive through
/// <see cref="OnReceive"/>; their buffers are the socket's pooled buffers until <see cref="Return"/>. Main thread only.
/// </summary>
public sealed class Korocket2ServerPeer : IServerPeer
{
    private readonly Queue<BufferSegment> _receiveQueue = new();
    private readonly uint _connectionTag;
    private readonly IPEndPoint? _sourceEndPoint;
    private readonly KorSock2 _serverSocket;
    private readonly BufferPoolBase _bufferPool;

    /// <summary>A connected peer for the connection <paramref name="connectionTag"/> of <paramref name="serverSocket"/>.</summary>
    public Korocket2ServerPeer(uint connectionTag, IPEndPoint? sourceEndPoint, KorSock2 serverSocket, BufferPoolBase bufferPool, string uri)
    {
        _connectionTag = connectionTag;
        _sourceEndPoint = sourceEndPoint;
        _serverSocket = serverSocket;
        _bufferPool = bufferPool;
        Uri = uri;
        IsConnected = true;
    }

    /// <inheritdoc />
    public bool IsConnected { get; internal set; }

    /// <inheritdoc />
    public string Uri { get; }

    /// <summary>The connection tag on the server socket.</summary>
    public uint ConnectionTag => _connectionTag;

    /// <summary>The number of messages waiting.</summary>
    internal int Pending => _receiveQueue.Count;

    /// <summary>Appends one received message; the peer owns <paramref name="buffer"/> until it is handed out.</summary>
    public void OnReceive(byte[] buffer, int start, int length) => _receiveQueue.Enqueue(new BufferSegment(buffer, start, length));

    /// <inheritdoc />
    public bool TryGetMessage(ref byte[] buffer, ref int start, ref int length)
    {
        if (_receiveQueue.Count == 0)
        {
            return false;
        }

        BufferSegment segment = _receiveQueue.Dequeue();
        buffer = segment.Buffer;
        start = segment.Offset;
        length = segment.Length;
        return true;
    }

    /// <inheritdoc />
    public void SendMessage(byte[] buffer, int start, int length, bool reliable)
    {
        if (IsConnected)
        {
            _serverSocket.Send(_connectionTag, buffer, start, length, reliable);
        }
    }

    /// <inheritdoc />
    public void Return(byte[] buffer) => _bufferPool.Put(buffer);

    /// <inheritdoc />
    public void Disconnect(string reason, bool force)
    {
        _serverSocket.DropClient(_connectionTag, reason);
        if (force)
        {
            _serverSocket.Tick();
            _serverSocket.Tick();
            _serverSocket.Tick();
        }
    }

    /// <summary>Gives back every message still queued (the peer is gone).</summary>
    internal void ReleaseQueued()
    {
        while (_receiveQueue.Count > 0)
        {
            _bufferPool.Put(_receiveQueue.Dequeue().Buffer);
        }
    }

    /// <inheritdoc />
    public override string ToString() => _sourceEndPoint?.ToString() ?? "-NullSocket-";
}
