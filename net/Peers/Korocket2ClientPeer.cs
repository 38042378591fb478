using System.Net;
using Korframe.Net.Pools;
using Korframe.Net.Transport;

namespace Korframe.Net;

/// <summary>
/// A client's connection to its server over one connected <see cref="KorSock2"/>. Pumped by one thread at a time: a pool
/// thread while travel keeps the client, the main thread afterwards; the connected and can-reconnect flags are read and
/// written with full barriers. Received buffers stay the socket's pooled buffers until <see cref="Return"/>.
/// </summary>
public sealed class Korocket2ClientPeer : IPeer, IKorockets2Callbacks
{
    private readonly Queue<BufferSegment> _receiveQueue = new();
    private readonly BufferPoolBase _bufferPool;
    private readonly KorSock2? _clientSocket;
    private int _connected;
    private int _canReconnect;
    private ReceivedSmartPacket2 _received;

    /// <summary>Takes over <paramref name="socket"/>, which has connected, and registers for its connection events.</summary>
    public Korocket2ClientPeer(BufferPoolBase bufferPool, KorSock2? socket)
    {
        ArgumentNullException.ThrowIfNull(bufferPool);
        _bufferPool = bufferPool;
        _clientSocket = socket;
        Volatile.Write(ref _connected, 1);
        Volatile.Write(ref _canReconnect, 1);
        socket?.SetCallbacks(this);
    }

    /// <inheritdoc />
    public bool IsConnected => Interlocked.CompareExchange(ref _connected, 0, 0) != 0;

    /// <inheritdoc />
    public bool CanReconnect => Interlocked.CompareExchange(ref _canReconnect, 0, 0) != 0;

    /// <inheritdoc />
    public bool HasMessages => _receiveQueue.Count > 0;

    /// <inheritdoc />
    public string? DisconnectReason { get; private set; }

    /// <summary>The transport socket (for tests and statistics).</summary>
    internal KorSock2? Socket => _clientSocket;

    /// <inheritdoc />
    public void Update()
    {
        if (_clientSocket is null)
        {
            return;
        }

        while (_clientSocket.Receive(ref _received))
        {
            _receiveQueue.Enqueue(new BufferSegment(_received.Buffer, _received.Offset, _received.Length));
            _received = default;
        }

        _clientSocket.Tick();
        if (_clientSocket.State == Korock2State.NotConnected)
        {
            SetFlags(false, !_clientSocket.IsDropped);
        }
    }

    /// <inheritdoc />
    public void TryGetMessage(out byte[] buffer, out int start, out int length)
    {
        BufferSegment segment = _receiveQueue.Dequeue();
        buffer = segment.Buffer;
        start = segment.Offset;
        length = segment.Length;
    }

    /// <inheritdoc />
    public void SendMessage(byte[] buffer, int start, int length, bool reliable)
    {
        if (IsConnected && _clientSocket is not null)
        {
            _clientSocket.Send(buffer, start, length, reliable);
        }
    }

    /// <inheritdoc />
    public void SendReplacing(byte slot, byte[] buffer, int start, int length)
    {
        if (IsConnected && _clientSocket is not null)
        {
            _clientSocket.SendReplacing(slot, buffer, start, length);
        }
    }

    /// <inheritdoc />
    public void Return(byte[] buffer) => _bufferPool.Put(buffer);

    /// <inheritdoc />
    public void Disconnect(string reason)
    {
        if (_clientSocket is null)
        {
            return;
        }

        Korock2State state = _clientSocket.State;
        if (state is Korock2State.Timewait or Korock2State.NotConnected)
        {
            return;
        }

        Interlocked.Exchange(ref _canReconnect, 0);
        DisconnectReason = reason;
        _clientSocket.Disconect(reason);
    }

    /// <inheritdoc />
    public void Close()
    {
        _clientSocket?.Close();
        while (_receiveQueue.Count > 0)
        {
            _bufferPool.Put(_receiveQueue.Dequeue().Buffer);
        }
    }

    /// <inheritdoc />
    public void OnConnect(IPEndPoint? ep, uint tag, string? resource)
    {
    }

    /// <inheritdoc />
    public void OnDisconnect(IPEndPoint? ep, uint tag, string reason)
    {
        // The server's answer to our own disconnect carries no reason; keep ours then.
        if (!string.IsNullOrEmpty(reason) || DisconnectReason is null)
        {
            DisconnectReason = reason;
        }

        SetFlags(false, _clientSocket is null || !_clientSocket.IsDropped);
    }

    /// <inheritdoc />
    public override string ToString() => _clientSocket?.RemoteEndPoint?.ToString() ?? "-NullSocket-";

    private void SetFlags(bool connected, bool canReconnect)
    {
        Interlocked.Exchange(ref _connected, connected ? 1 : 0);
        Interlocked.Exchange(ref _canReconnect, canReconnect ? 1 : 0);
    }
}
