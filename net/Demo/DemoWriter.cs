using Korframe.Net.Pools;

namespace Korframe.Net;

/// <summary>
/// Records a match as a demo file that <see cref="DemoPlayer"/> replays: it opens with the ServerInfo frame (content URI,
/// spectator bit 1 since a replay has no player of its own, the serializer's protocol descriptor) and then writes one snapshot frame per call for the newest
/// tick of the authority's history, a full one at least every <see cref="DeltaIntraFrameRate"/> ticks and deltas
/// against the previous frame in between, all for client id 4294967295 with applied input tick 0. Main thread only;
/// frames reuse one message buffer.
/// </summary>
public sealed class DemoWriter
{
    /// <summary>The full-frame interval used unless set: one a second at 30 ticks a second.</summary>
    public const int DefaultIntraFrameRate = 30;

    private readonly CoreBufferPool _bufferPool;
    private readonly uint _writeBufferSize;
    private byte[]? _writeBuffer;
    private readonly BitPacker _bitPacker = new();
    private readonly IMessageSerializer _serializer;
    private Stream? _stream;
    private BinaryWriter? _writer;
    private int _lastPackedTick = -1;
    private int _lastIntraFrame;

    /// <summary>
    /// Starts a recording into <paramref name="stream"/> (which it owns) and writes its ServerInfo frame with
    /// <paramref name="contentUri"/>.
    /// </summary>
    public DemoWriter(Stream stream, IMessageSerializer serializer, string contentUri, CoreBufferPool? bufferPool = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(contentUri);
        _stream = stream;
        _serializer = serializer;
        _bufferPool = bufferPool ?? new CoreBufferPool();
        serializer.GetDataTable(0, out byte[] descriptor);
        _writeBufferSize = (uint)Math.Max(serializer.PackageCapacity, descriptor.Length + 1400);
        _writeBuffer = _bufferPool.Get((int)_writeBufferSize);
        _writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: false);
        DeltaEnabled = true;
        DeltaIntraFrameRate = DefaultIntraFrameRate;
        WriteServerInfo(contentUri, descriptor);
    }

    /// <summary>Whether delta frames may be written.</summary>
    public bool DeltaEnabled { get; set; }

    /// <summary>At least one full frame per this many ticks; negative means none is forced.</summary>
    public int DeltaIntraFrameRate { get; set; }

    /// <summary>Whether <see cref="Close"/> ran.</summary>
    public bool IsClosed => _writer is null;

    /// <summary>
    /// Writes the newest snapshot of <paramref name="history"/> as one frame; nothing when closed, when there is none, or
    /// when it is not newer than the last frame. A snapshot that does not fit the buffer fails with the packer's error.
    /// </summary>
    public void WriteFrame(SnapshotHistory history)
    {
        ArgumentNullException.ThrowIfNull(history);
        SnapshotBase? newest = history.Last;
        if (_writer is null || newest is null || _lastPackedTick >= newest.Tick)
        {
            return;
        }

        SnapshotBase? baseState = null;
        if (DeltaIntraFrameRate < 0 || newest.Tick - _lastIntraFrame < DeltaIntraFrameRate)
        {
            if (_lastPackedTick >= 0 && DeltaEnabled)
            {
                baseState = history.Get(_lastPackedTick);
            }
        }
        else
        {
            _lastPackedTick = -1;
        }

        _bitPacker.Reset(_writeBuffer!, 0, (int)_writeBufferSize);
        if (baseState is not null && baseState.Tick == _lastPackedTick)
        {
            _bitPacker.PackByte((byte)ServerPacketContent.GameStateDelta);
            _bitPacker.PackSInt32(newest.Tick, 32);
            _bitPacker.PackSInt32(_lastPackedTick, 32);
            _bitPacker.PackFloat(newest.ServerTime);
            _bitPacker.PackSInt32(0, 32);
            _serializer.WriteSnapshotDelta(baseState, newest, _bitPacker, ClientConnection.RecordingClientId);
        }
        else
        {
            _lastIntraFrame = newest.Tick;
            _bitPacker.PackByte((byte)ServerPacketContent.GameState);
            _bitPacker.PackSInt32(newest.Tick, 32);
            _bitPacker.PackFloat(newest.ServerTime);
            _bitPacker.PackSInt32(0, 32);
            _serializer.WriteSnapshot(newest, _bitPacker, ClientConnection.RecordingClientId);
        }

        _lastPackedTick = newest.Tick;
        WritePacked();
    }

    /// <summary>Closes the writer and the stream; a second call does nothing.</summary>
    public void Close()
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.Dispose();
            _stream?.Dispose();
        }
        finally
        {
            _writer = null;
            _stream = null;
            if (_writeBuffer is not null)
            {
                _bufferPool.Put(_writeBuffer);
                _writeBuffer = null;
            }
        }
    }

    private void WriteServerInfo(string contentUri, byte[] descriptor)
    {
        _bitPacker.Reset(_writeBuffer!, 0, (int)_writeBufferSize);
        _bitPacker.PackByte((byte)ServerPacketContent.ServerInfo);
        _bitPacker.PackString16(contentUri);
        _bitPacker.PackBool(true);
        _bitPacker.PackBlock(descriptor, 0, descriptor.Length);
        WritePacked();
    }

    private void WritePacked()
    {
        _bitPacker.PadToByte();
        int length = _bitPacker.ByteCount;
        _writer!.Write(length);
        _writer.Write(_writeBuffer!, _bitPacker.Offset, length);
        _writer.Flush();
    }
}
