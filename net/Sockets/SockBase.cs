using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Korframe.Net.Pools;

namespace Korframe.Net.Sockets;

/// <summary>
/// A polled datagram socket: it never blocks, starts no thread and calls nothing back. Not thread-safe: one thread at a time.
/// </summary>
public abstract class SockBase
{
    /// <summary>Datagrams sent must be shorter than this; received ones may be this long.</summary>
    public const int Mtu = 1200;

    /// <summary>The size of the receive window: longer datagrams are cut and then dropped.</summary>
    public const int ReceiveBufferLength = 1500;

    private long _droppedDatagrams;

    /// <summary>
    /// Datagrams taken off the platform and dropped by the socket itself: empty ones, ones longer than
    /// <see cref="Mtu"/>, ones cut by the receive window. Read from the socket's thread.
    /// </summary>
    public long DroppedDatagrams => _droppedDatagrams;

    /// <summary>The socket's own address and port, or none while it has none.</summary>
    public abstract IPEndPoint? LocalEndPoint { get; }

    /// <summary>The default destination.</summary>
    public abstract IPEndPoint? RemoteEndPoint { get; }

    /// <summary>Starts from a closed socket whose default destination is (<paramref name="address"/>, <paramref name="port"/>); binds nothing.</summary>
    public abstract void Connect(IPAddress address, int port);

    /// <summary>Starts from a closed socket bound to the any address of its family at <paramref name="port"/>.</summary>
    public abstract void Listen(int port);

    /// <summary>
    /// Sends <paramref name="length"/> bytes (below <see cref="Mtu"/>) as one datagram; never waits. Transient errors lose the
    /// datagram quietly. With <paramref name="putBufferToPool"/> the buffer goes back to the pool whatever happens.
    /// </summary>
    public abstract void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool);

    /// <summary>Sends to <see cref="RemoteEndPoint"/>; see the other overload.</summary>
    public abstract void Send(byte[] buffer, int offset, int length, bool putBufferToPool);

    /// <summary>
    /// Takes one waiting datagram of 1 to 1200 bytes into a pooled buffer; false once none waits. Datagrams of other
    /// lengths are dropped and counted (<see cref="DroppedDatagrams"/>) on the way, never taken for the end.
    /// </summary>
    public abstract bool Receive(ref ReceivedPacket packet);

    /// <summary>Closes the socket; the next operation reopens it with the same settings.</summary>
    public virtual void Close()
    {
    }

    /// <summary>0.0.0.0 for IPv4, :: for IPv6; any other family fails with "Unknown address family".</summary>
    public static IPAddress AnyAddress(AddressFamily addressFamily) => addressFamily switch
    {
        AddressFamily.InterNetwork => IPAddress.Any,
        AddressFamily.InterNetworkV6 => IPAddress.IPv6Any,
        _ => throw new NotImplementedException("Unknown address family"),
    };

    /// <summary>Fails with <see cref="ArgumentOutOfRangeException"/> for a send length of 1200 or more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ValidateLength(int length)
    {
        if (length >= Mtu)
        {
            ThrowLength(length);
        }
    }

    /// <summary>
    /// The shared body of the default-destination send: sends to <see cref="RemoteEndPoint"/>, or, with none set,
    /// checks the length and drops the datagram (returning the buffer to <paramref name="buffersPool"/> when asked).
    /// </summary>
    private protected void SendToRemote(BufferPoolBase buffersPool, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        IPEndPoint? remote = RemoteEndPoint;
        if (remote is not null)
        {
            Send(remote, buffer, offset, length, putBufferToPool);
            return;
        }

        ValidateLength(length);
        if (putBufferToPool)
        {
            buffersPool.Put(buffer);
        }
    }

    /// <summary>Counts one datagram dropped by the socket itself.</summary>
    private protected void CountDropped() => _droppedDatagrams++;

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowLength(int length) =>
        throw new ArgumentOutOfRangeException(nameof(length), length, string.Format("Length should be less then MTU ({0})", Mtu));
}
