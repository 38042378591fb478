/*
 * Measures writing and reading of two fixed bit layouts, a small input sample and a large
 * snapshot. Setup fills the row data and captures one finished message of each kind, which the
 * read benchmarks then decode again and again. The write benchmarks share one packer and borrow a
 * buffer from the pool for each call. WriteInput and WriteSnapshot define the layouts, and the
 * read methods must unpack the same fields in the same order and widths.
 */
using BenchmarkDotNet.Attributes;
using Korframe.Net;
using Korframe.Net.Pools;

namespace Tolvane.Bench.Bits;

/// <summary>
/// Bit packer throughput on the two message bodies that dominate traffic: one 196-bit input sample (five raw floats,
/// two flags, a 32-bit id, two flags) and a 5,000-byte snapshot body of mixed-width rows. Writers take their buffer from
/// the pool and give it back, as senders do; the goal is 0 bytes allocated per operation.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BitPackerBenchmarks
{
    private const int SnapshotRows = 408; // 408 rows of 98 bits plus a 16-bit count: exactly 40,000 bits
    /// <summary>
    /// Leaves 120 bytes to spare over the 5,000-byte snapshot body.
    /// </summary>
    private const int PackageCapacity = 5120;

    private readonly CoreBufferPool _pool = new();
    private readonly BitPacker _packer = new();
    private readonly BitUnpacker _unpacker = new();
    private readonly uint[] _ids = new uint[SnapshotRows];
    private readonly float[] _values = new float[SnapshotRows];
    private byte[] _inputMessage = Array.Empty<byte>();
    private byte[] _snapshotMessage = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same rows on each run. The arrays must be filled before the
        // captures below, because WriteSnapshot reads them.
        var random = new Random(1234);
        for (int i = 0; i < SnapshotRows; i++)
        {
            _ids[i] = (uint)random.Next(1, int.MaxValue);
            _values[i] = (float)random.NextDouble() * 1000f;
        }

        _inputMessage = Capture(p => WriteInput(p));
        _snapshotMessage = Capture(p => WriteSnapshot(p));
        // Guards the layouts against accidental change: 196 bits are 24.5 bytes, padded to 25, and
        // 40,000 bits are exactly 5,000 bytes.
        if (_inputMessage.Length != 25 || _snapshotMessage.Length != 5000)
        {
            throw new InvalidOperationException($"Unexpected body sizes {_inputMessage.Length} and {_snapshotMessage.Length}.");
        }
    }

    [Benchmark]
    public int WriteInputSample()
    {
        _packer.Grab(_pool, 1200);
        WriteInput(_packer);
        _packer.PadToByte();
        // The count is taken before the buffer goes back to the pool, after which this method no
        // longer owns it.
        int count = _packer.ByteCount;
        _pool.Put(_packer.Buffer);
        return count;
    }

    [Benchmark]
    public float ReadInputSample()
    {
        _unpacker.Reset(_inputMessage, 0, _inputMessage.Length);
        // The fields are summed so that the reads have a used result: the floats give about -0.4,
        // the flags 2 and the id 123,456, so about 123,457.6. The four padding bits at the end are
        // left unread.
        float sum = _unpacker.UnpackFloat() + _unpacker.UnpackFloat();
        sum += _unpacker.UnpackFloat() + _unpacker.UnpackFloat() + _unpacker.UnpackFloat();
        sum += _unpacker.UnpackBool() ? 1 : 0;
        sum += _unpacker.UnpackBool() ? 1 : 0;
        sum += _unpacker.UnpackUInt32(32);
        sum += _unpacker.UnpackBool() ? 1 : 0;
        sum += _unpacker.UnpackBool() ? 1 : 0;
        return sum;
    }

    [Benchmark]
    public int WriteSnapshotBody()
    {
        _packer.Grab(_pool, PackageCapacity);
        WriteSnapshot(_packer);
        _packer.PadToByte();
        int count = _packer.ByteCount;
        _pool.Put(_packer.Buffer);
        return count;
    }

    [Benchmark]
    public uint ReadSnapshotBody()
    {
        _unpacker.Reset(_snapshotMessage, 0, _snapshotMessage.Length);
        // The row count comes from the message itself, so the loop follows what was written, here
        // 408 rows.
        uint rows = _unpacker.UnpackUInt32(16);
        uint sum = 0;
        for (uint i = 0; i < rows; i++)
        {
            sum += _unpacker.UnpackUInt32(32);
            sum += _unpacker.UnpackUInt32(16);
            sum += _unpacker.UnpackUInt32(10);
            sum += _unpacker.UnpackUInt32(4);
            sum += _unpacker.UnpackBool() ? 1u : 0u;
            sum += BitConverter.SingleToUInt32Bits(_unpacker.UnpackFloat());
            // A negative value becomes a large uint in the cast; only a repeatable sum matters,
            // not its size.
            sum += (uint)_unpacker.UnpackSInt32(3);
        }

        return sum;
    }

    private static void WriteInput(BitPacker packer)
    {
        packer.PackFloat(0.70710677f);
        packer.PackFloat(-0.70710677f);
        packer.PackFloat(0.1f);
        packer.PackFloat(-0.9f);
        packer.PackFloat(0.4f);
        packer.PackBool(true);
        packer.PackBool(false);
        packer.PackUInt32(123456u, 32);
        packer.PackBool(true);
        packer.PackBool(false);
    }

    private void WriteSnapshot(BitPacker packer)
    {
        // One row is 32 + 16 + 10 + 4 + 1 + 32 + 3 = 98 bits. A change to any width must be
        // repeated in ReadSnapshotBody and in the size check in Setup.
        packer.PackUInt32(SnapshotRows, 16);
        for (int i = 0; i < SnapshotRows; i++)
        {
            uint id = _ids[i];
            packer.PackUInt32(id, 32);
            packer.PackUInt32(id >> 3, 16);
            packer.PackUInt32(id >> 7, 10);
            packer.PackUInt32(id >> 11, 4);
            packer.PackBool((id & 1) != 0);
            packer.PackFloat(_values[i]);
            // The remainder 0 to 6 is shifted to -3 to 3, which fits a signed 3-bit field; an id
            // of 12 gives 5 - 3 = 2.
            packer.PackSInt32((int)(id % 7) - 3, 3);
        }
    }

    /// <summary>
    /// Uses its own packer and array, so the shared packer and the pool stay untouched during
    /// setup. The result is an exact-length copy, without the unused tail of the buffer.
    /// </summary>
    private static byte[] Capture(Action<BitPacker> write)
    {
        var buffer = new byte[PackageCapacity];
        var packer = new BitPacker();
        packer.Reset(buffer, 0, buffer.Length);
        write(packer);
        packer.PadToByte();
        return buffer.AsSpan(0, packer.ByteCount).ToArray();
    }
}
