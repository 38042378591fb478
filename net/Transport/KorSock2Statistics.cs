using Korframe.Net.Sockets;

namespace Korframe.Net.Transport;

/// <summary>Counts of what a <see cref="KorSock2"/> dropped or discarded; read from the socket's thread.</summary>
public sealed class KorSock2Statistics
{
    private readonly SockBase? _socket;

    /// <summary>Counts that start at 0, with no sub-socket.</summary>
    public KorSock2Statistics()
    {
    }

    internal KorSock2Statistics(SockBase socket) => _socket = socket;

    /// <summary>Datagrams the sub-socket dropped before the transport saw them: empty, longer than the MTU, or cut.</summary>
    public long DroppedBySocket => _socket?.DroppedDatagrams ?? 0;

    /// <summary>Datagrams whose header ran past their end or whose flags contradict each other.</summary>
    public long Malformed { get; private set; }

    /// <summary>Control datagrams shorter than 22 bytes or with a wrong authentication code.</summary>
    public long Unauthenticated { get; private set; }

    /// <summary>Datagrams for a tag not in the table (or over), and tag-0 datagrams that are no acceptable request.</summary>
    public long Unmatched { get; private set; }

    /// <summary>Sequenced datagrams already received, and fragments of a number their message already holds.</summary>
    public long Duplicates { get; private set; }

    /// <summary>Fragments whose count or number disagree with their message or pass the cap.</summary>
    public long RejectedFragments { get; private set; }

    /// <summary>Fragments of a new message refused, unacknowledged, while the connection held its cap of reliable incomplete messages.</summary>
    public long RefusedFragments { get; private set; }

    /// <summary>Connection requests dropped unanswered while the half-open connections were at their cap.</summary>
    public long RefusedHandshakes { get; private set; }

    /// <summary>Incomplete messages discarded after the fragment time-out.</summary>
    public long ExpiredMessages { get; private set; }

    /// <summary>Incomplete messages discarded to stay within the cap on incomplete messages.</summary>
    public long EvictedMessages { get; private set; }

    /// <summary>
    /// Datagrams from another address than their connection's that were not newer than the last one accepted (or not
    /// sequenced): dropped rather than let them move the connection.
    /// </summary>
    public long RefusedMoves { get; private set; }

    /// <summary>Datagrams dropped because their handling raised an exception.</summary>
    public long HandlerFaults { get; private set; }

    internal void CountMalformed() => Malformed++;

    internal void CountUnauthenticated() => Unauthenticated++;

    internal void CountUnmatched() => Unmatched++;

    internal void CountDuplicate() => Duplicates++;

    internal void CountRejectedFragment() => RejectedFragments++;

    internal void CountRefusedFragment() => RefusedFragments++;

    internal void CountRefusedHandshake() => RefusedHandshakes++;

    internal void CountExpiredMessage() => ExpiredMessages++;

    internal void CountEvictedMessage() => EvictedMessages++;

    internal void CountRefusedMove() => RefusedMoves++;

    internal void CountHandlerFault() => HandlerFaults++;
}
