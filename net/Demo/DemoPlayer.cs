namespace Korframe.Net;

/// <summary>
/// Replays a recording: a client connection that reads length-framed server messages from a seekable stream instead of a
/// socket and feeds them through the client's own parser, keeping the snapshots of base tick − 1 to base tick + 2
/// decoded. Plays like a live client without a controlled entity; seeking backwards replays the file from its start.
/// A frame cut short (a recording whose writer stopped mid-frame) is the end of the recording: every whole frame before
/// it plays, and one warning names where the file ends.
/// </summary>
/// <remarks>
/// File layout: frames to the end of the file, no header. Each frame is a 4-byte little-endian length L (only the low
/// 24 bits are used) followed by L bytes of one server message. A replayable file begins with a ServerInfo message.
/// </remarks>
public sealed class DemoPlayer : UpstreamClient
{
    private const int ReadAhead = 2;
    private const int BufferGranularity = 4096;

    private readonly BinaryReader _reader;
    private readonly byte[] _header = new byte[4];
    private byte[]? _readBuffer;
    private int _framesTotal = -1;
    private float _timeTotal = -1f;
    private bool _loggedCut;

    /// <summary>A player over <paramref name="source"/>, which must be readable and seekable; it owns the stream.</summary>
    /// <exception cref="InvalidOperationException">"Can't read file {0}" for a stream that cannot be read or seek.</exception>
    public DemoPlayer(Stream source)
        : base(ConnectionEvent.SocketResolved)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.CanRead || !source.CanSeek)
        {
            throw new InvalidOperationException(string.Format("Can't read file {0}", source));
        }

        CanReconnect = false;
        SpectatorOnly = true;
        PreloadForSeek = true;
        _reader = new BinaryReader(source, System.Text.Encoding.UTF8, leaveOpen: false);
    }

    /// <summary>Pause the clock once the first ticks are decoded.</summary>
    public bool PauseOnStart { get; set; }

    /// <summary>Preload the recording at join and hold the last frame at the end instead of dropping.</summary>
    public bool PreloadForSeek { get; set; }

    /// <summary>−1 until a preload ran, then the last tick of the recording.</summary>
    public int FramesTotal => _framesTotal;

    /// <summary>−1 until a preload ran, then the server time of the last snapshot.</summary>
    public float TimeTotal => _timeTotal;

    /// <inheritdoc />
    public override ClientStatus ReceiveClientPackets(ref TimeData td, int baseTick)
    {
        while (!ReceivedInfo)
        {
            if (!ReadFrame())
            {
                return ClientStatus.Dropped;
            }
        }

        SnapshotHistory? history = ServerHistory;
        if (history is null)
        {
            return ClientStatus.Active;
        }

        if (!history.Has(baseTick) || !history.Has(baseTick - 1))
        {
            Seek(baseTick);
        }

        while (true)
        {
            int last = history.LastTick;
            if (last >= baseTick + ReadAhead)
            {
                break;
            }

            if (!ReadFrame())
            {
                if (last < baseTick)
                {
                    if (!PreloadForSeek)
                    {
                        return ClientStatus.Dropped;
                    }

                    // The loop takes the snapshot after its base tick, so the clock stands one tick before the
                    // last one: every later frame takes that last snapshot again and the replay holds its end.
                    Clock?.Pause();
                    Clock?.SetFrame(Math.Max(0, last - 1));
                }

                break;
            }
        }

        if (PauseOnStart)
        {
            Clock?.Pause();
            PauseOnStart = false;
        }

        return ClientStatus.Active;
    }

    /// <inheritdoc />
    public override void SendInitialPackets()
    {
        if (QueryExt.GetQueryParameter(RequestUri, "pause") is not null)
        {
            PauseOnStart = true;
        }

        if (QueryExt.GetQueryParameter(RequestUri, "seek") is not null)
        {
            PreloadForSeek = true;
        }

        if (PreloadForSeek)
        {
            Preload();
            Rewind();
        }
    }

    /// <summary>Goes back to the start of the file, clears the history and primes the player again.</summary>
    /// <exception cref="InvalidOperationException">"Failed to prime player from the demo" when no frame primes it.</exception>
    public void Rewind()
    {
        _reader.BaseStream.Position = 0;
        ServerHistory?.Clear();
        var td = default(TimeData);
        if (ReceiveClientPackets(ref td, 0) != ClientStatus.Active)
        {
            throw new InvalidOperationException("Failed to prime player from the demo");
        }
    }

    /// <summary>Reads the whole recording once to learn its last tick and time; a damaged frame fails it.</summary>
    public void Preload()
    {
        _reader.BaseStream.Position = 0;
        while (ReadFrame())
        {
        }

        SnapshotHistory? history = ServerHistory;
        _framesTotal = history?.LastTick ?? 0;
        _timeTotal = history?.Last?.ServerTime ?? 0f;
    }

    /// <summary>Moves the reader to the end of the file: nothing more is read.</summary>
    public override void Disconnect(string reason)
    {
        _reader.BaseStream.Seek(0, SeekOrigin.End);
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        base.Dispose();
        _reader.Dispose();
    }

    private void Seek(int baseTick)
    {
        SnapshotHistory history = ServerHistory ?? throw new InvalidOperationException("History is required for seek");
        if (baseTick < history.LastTick)
        {
            Rewind();
        }
    }

    // False at the end of the data (a frame cut short included) or for a message the parser does not take.
    private bool ReadFrame()
    {
        Stream stream = _reader.BaseStream;
        long frameStart = stream.Position;
        int got = ReadFully(_header, 0, 4);
        if (got == 0)
        {
            return false;
        }

        if (got < 4)
        {
            return EndInsideFrame(frameStart, 4, got);
        }

        int length = _header[0] | (_header[1] << 8) | (_header[2] << 16);
        if (_readBuffer is null || _readBuffer.Length < length)
        {
            int size = Math.Max(BufferGranularity, (length + BufferGranularity - 1) / BufferGranularity * BufferGranularity);
            _readBuffer = new byte[size];
        }

        got = ReadFully(_readBuffer, 0, length);
        if (got < length)
        {
            return EndInsideFrame(frameStart, length, got);
        }

        Unpacker.Reset(_readBuffer, 0, length);
        if (!ParsePacket(Unpacker, length))
        {
            return false;
        }

        int left = Unpacker.GetBitsRemaining();
        if (left >= 8)
        {
            throw new InternalBufferOverflowException(
                string.Format("Demo frame at byte {0} left {1} bits unread: the message does not match the recording's format", frameStart, left));
        }

        return true;
    }

    private int ReadFully(byte[] buffer, int offset, int count)
    {
        int total = 0;
        while (total < count)
        {
            int read = _reader.Read(buffer, offset + total, count - total);
            if (read <= 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }

    private bool EndInsideFrame(long frameStart, int wanted, int got)
    {
        _reader.BaseStream.Seek(0, SeekOrigin.End);
        if (!_loggedCut)
        {
            _loggedCut = true;
            Tolvane.Engine.Log.Warning(string.Format(
                "Demo file ends inside the frame at byte {0} ({1} of {2} bytes); the replay ends with the frame before it",
                frameStart, got, wanted));
        }

        return false;
    }
}
