namespace Korframe.Net.Transport;

/// <summary>What became of a received fragment of a fragmented message.</summary>
internal enum FragmentResult
{
    /// <summary>The fragment is held by the fragment store.</summary>
    Stored,

    /// <summary>A fragment of that number is already held; the buffer went back to the pool.</summary>
    Repeated,

    /// <summary>The fragment disagrees with its message's fragments; nothing was kept and the caller still owns the buffer.</summary>
    Rejected,

    /// <summary>
    /// The fragment starts a new message while the connection already reassembles as many reliable ones as it may;
    /// nothing was kept, nothing is acknowledged (the sender resends it) and the caller still owns the buffer.
    /// </summary>
    Refused,
}
