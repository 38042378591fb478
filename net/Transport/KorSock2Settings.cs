using Korframe.Net.Sockets;

namespace Korframe.Net.Transport;

/// <summary>
/// Settings of a <see cref="KorSock2"/> that a deployment may change. The authentication key must be the same on every
/// client and server; it is kept private and never printed. Every build ships the same key, so a deployment sets its
/// own (<see cref="UseDefaultKey"/>) for its handshakes to be its own.
/// </summary>
public sealed class KorSock2Settings
{
    /// <summary>The largest payload a socket sends by default, and so the largest message its peers reassemble.</summary>
    public const int DefaultMaxMessageLength = 5120;

    /// <summary>How many messages a connection reassembles at once by default.</summary>
    public const int DefaultMaxIncompleteMessages = 64;

    /// <summary>How many accepted connections a listening socket holds by default before their first datagram arrives.</summary>
    public const int DefaultMaxHalfOpenConnections = 64;

    /// <summary>How many reliable datagrams one connection keeps waiting for acknowledgement by default.</summary>
    public const int DefaultMaxUnacknowledged = 1024;

    // The key every build of the game ships with, so that clients and servers of one release agree.
    private static readonly byte[] _defaultKey =
    [
        0x4B, 0x6F, 0x72, 0x53, 0x6F, 0x63, 0x6B, 0x32, 0x2F, 0x6B, 0x65, 0x79, 0x2F, 0x76, 0x31, 0x21,
    ];

    /// <summary>The number of hex digits of a key written as text.</summary>
    public const int KeyHexDigits = 32;

    private static KorSock2Settings _default = new();

    private readonly byte[] _key;

    /// <summary>The default settings: the shipped key, the system clock, a random tag seed.</summary>
    public KorSock2Settings() => _key = (byte[])_defaultKey.Clone();

    /// <summary>Settings with the 16-byte authentication key <paramref name="key"/> (copied).</summary>
    public KorSock2Settings(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != 16)
        {
            throw new ArgumentException("SipHash key must be exactly 128-bit long (16 bytes).", nameof(key));
        }

        _key = (byte[])key.Clone();
    }

    /// <summary>
    /// The settings sockets take unless given others: the shipped key, or the deployment's own once
    /// <see cref="UseDefaultKey"/> set it.
    /// </summary>
    public static KorSock2Settings Default => Volatile.Read(ref _default);

    /// <summary>The millisecond clock that times every time-out and resend.</summary>
    public IMillisecondClock Clock { get; init; } = SystemMillisecondClock.Instance;

    /// <summary>A fixed seed for the local-tag generator (repeatable tests), or none for a fresh one per socket.</summary>
    public int? TagSeed { get; init; }

    /// <summary>The largest payload <c>Send</c> accepts; it bounds the fragments a received message may have.</summary>
    public int MaxMessageLength { get; init; } = DefaultMaxMessageLength;

    /// <summary>How many messages one connection reassembles at once; a new one past this discards the stalest.</summary>
    public int MaxIncompleteMessages { get; init; } = DefaultMaxIncompleteMessages;

    /// <summary>
    /// How many accepted connections a listening socket holds at once that have not sent their first datagram yet. A
    /// connection request beyond this is dropped unanswered (its client resends it every second), so a flood of
    /// requests cannot fill the connection table; connections that are already established do not count.
    /// </summary>
    public int MaxHalfOpenConnections { get; init; } = DefaultMaxHalfOpenConnections;

    /// <summary>
    /// How many sent reliable datagrams one connection keeps waiting for acknowledgement. A connection past this at a
    /// tick is ended with <see cref="KorSock2.ReliableQueueFullReason"/>: a peer that acknowledges nothing would
    /// otherwise have every one of them resent each second, for ever. The game's own reliable messages are a handful; the
    /// default leaves room for hundreds of large messages in flight.
    /// </summary>
    public int MaxUnacknowledged { get; init; } = DefaultMaxUnacknowledged;

    /// <summary>
    /// Makes <paramref name="key"/> (16 bytes, copied) the key of <see cref="Default"/>, for every socket made from now
    /// on: a process sets it once at start, before it opens any.
    /// </summary>
    public static void UseDefaultKey(byte[] key) => Volatile.Write(ref _default, new KorSock2Settings(key));

    /// <summary>
    /// Reads a key written as <see cref="KeyHexDigits"/> hex digits (either case; white space around them is ignored);
    /// false for any other text. Allocates the key.
    /// </summary>
    public static bool TryParseKey(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? key)
    {
        key = null;
        ReadOnlySpan<char> digits = (text ?? string.Empty).AsSpan().Trim();
        if (digits.Length != KeyHexDigits)
        {
            return false;
        }

        foreach (char c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        key = Convert.FromHexString(digits);
        return true;
    }

    internal SipHash CreateMac() => new(_key);

    /// <summary>Prints no key material.</summary>
    public override string ToString() =>
        $"KorSock2Settings(MaxMessageLength={MaxMessageLength}, MaxIncompleteMessages={MaxIncompleteMessages}, MaxHalfOpenConnections={MaxHalfOpenConnections}, MaxUnacknowledged={MaxUnacknowledged})";
}
