using BenchmarkDotNet.Attributes;
using Korframe.Net;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Bench.Replication;

/// <summary>
/// Snapshot encoding of a 10-hero match mid-game (generated, tick 150 of 300, the ten heroes alive throughout, nobody
/// joining): full and delta body sizes, and encode and decode time of each; the authority's encoding of one tick's
/// deltas for all ten clients (each with its own input-capture rows), as it sends them every tick; and the string map,
/// read whole from a message (as a joining client does) and looked up number by number (as every decoded row is). Setup prints the full size, the median delta size over the 300 ticks (baseline one tick old and
/// six ticks old) and its ratio to the median full size. Goal: a full body well inside 5,120 bytes, median deltas at
/// most a quarter of it; encoding allocates nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SnapshotEncodingBenchmarks
{
    private const int Ticks = 300;
    private const int MidTick = 150;
    private const int History = 64;

    private readonly MessageSerializer _serializer = new();
    private readonly BitPacker _packer = new();
    private readonly BitUnpacker _unpacker = new();
    private readonly byte[] _buffer = new byte[MessageSerializer.Capacity];
    private readonly Snapshot[] _server = new Snapshot[History];
    private Snapshot _baseline = null!;
    private Snapshot _current = null!;
    private Snapshot _clientBaseline = null!;
    private Snapshot _clientTarget = null!;
    private byte[] _fullMessage = Array.Empty<byte>();
    private byte[] _deltaMessage = Array.Empty<byte>();
    private uint _client;
    private readonly uint[] _clients = new uint[10];
    private readonly StringIntMap _readMap = new();
    private byte[] _stringMapMessage = Array.Empty<byte>();
    private uint _nextString;

    [GlobalSetup]
    public void Setup()
    {
        var generator = new MatchSnapshotGenerator(2024, rosterChanges: false);
        var serverFactory = new SnapshotFactory();
        var clientFactory = new SnapshotFactory();
        for (int i = 0; i < History; i++)
        {
            _server[i] = serverFactory.MakeState();
        }

        _client = generator.UserOf(0);
        for (int i = 0; i < _clients.Length; i++)
        {
            _clients[i] = generator.UserOf(i);
        }

        var fullSizes = new List<int>();
        var deltaSizes = new List<int>();
        var laggedSizes = new List<int>();
        for (int tick = 1; tick <= Ticks; tick++)
        {
            generator.Step();
            Snapshot current = _server[tick % History];
            generator.Fill(current);
            if (tick > 6)
            {
                laggedSizes.Add(Encode(p => _serializer.WriteSnapshotDelta(_server[(tick - 6) % History], current, p, _client)));
            }

            if (tick > 1)
            {
                deltaSizes.Add(Encode(p => _serializer.WriteSnapshotDelta(_server[(tick - 1) % History], current, p, _client)));
            }

            fullSizes.Add(Encode(p => _serializer.WriteSnapshot(current, p, _client)));
            if (tick == MidTick - 1)
            {
                _fullMessage = _buffer[..fullSizes[^1]];
            }

            if (tick == MidTick)
            {
                _deltaMessage = _buffer[..Encode(p => _serializer.WriteSnapshotDelta(_server[(tick - 1) % History], current, p, _client))];
            }
        }

        _baseline = _server[(MidTick - 1) % History];
        _current = _server[MidTick % History];
        _clientBaseline = clientFactory.MakeState();
        _clientTarget = clientFactory.MakeState();
        _unpacker.Reset(_fullMessage, 0, _fullMessage.Length);
        _serializer.ReadSnapshot(_clientBaseline, MidTick - 1, _unpacker);

        _stringMapMessage = _buffer[..Encode(p => _current.StringMap.Pack(p))];

        int fullMedian = Median(fullSizes);
        int deltaMedian = Median(deltaSizes);
        int laggedMedian = Median(laggedSizes);
        Console.WriteLine(FormattableString.Invariant(
            $"// Replication sizes: {_current.InstanceCount} instances; full {_fullMessage.Length} B at tick {MidTick - 1} (median {fullMedian} B, max {fullSizes.Max()} B); delta median {deltaMedian} B ({100.0 * deltaMedian / fullMedian:F1}% of full), six-tick baseline median {laggedMedian} B ({100.0 * laggedMedian / fullMedian:F1}%)"));
    }

    [Benchmark]
    public int EncodeFull()
    {
        _packer.Reset(_buffer, 0, _buffer.Length);
        _serializer.WriteSnapshot(_current, _packer, _client);
        return _packer.ByteCount;
    }

    [Benchmark]
    public int DecodeFull()
    {
        _unpacker.Reset(_fullMessage, 0, _fullMessage.Length);
        _serializer.ReadSnapshot(_clientTarget, MidTick, _unpacker);
        return _clientTarget.InstanceCount;
    }

    [Benchmark]
    public int EncodeDelta()
    {
        _packer.Reset(_buffer, 0, _buffer.Length);
        _serializer.WriteSnapshotDelta(_baseline, _current, _packer, _client);
        return _packer.ByteCount;
    }

    [Benchmark]
    public int DecodeDelta()
    {
        _unpacker.Reset(_deltaMessage, 0, _deltaMessage.Length);
        _serializer.ReadSnapshotDelta(_clientBaseline, _clientTarget, MidTick, _unpacker);
        return _clientTarget.InstanceCount;
    }

    /// <summary>One tick's deltas (baseline one tick old) for each of the ten clients; returns the bytes written.</summary>
    [Benchmark]
    public int EncodeDeltasForTenClients()
    {
        int bytes = 0;
        foreach (uint client in _clients)
        {
            _packer.Reset(_buffer, 0, _buffer.Length);
            _serializer.WriteSnapshotDelta(_baseline, _current, _packer, client);
            bytes += _packer.ByteCount;
        }

        return bytes;
    }

    /// <summary>The match's whole string map read from its message into a client's map (the texts are new strings).</summary>
    [Benchmark]
    public int StringMapRead()
    {
        _unpacker.Reset(_stringMapMessage, 0, _stringMapMessage.Length);
        _readMap.Unpack(_unpacker);
        return _readMap.Count;
    }

    /// <summary>One text looked up by its number, cycling through the map.</summary>
    [Benchmark]
    public string StringMapLookup()
    {
        StringIntMap map = _current.StringMap;
        _nextString = _nextString >= (uint)map.Count ? 1u : _nextString + 1;
        return map[_nextString];
    }

    private static int Median(List<int> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private int Encode(Action<BitPacker> write)
    {
        _packer.Reset(_buffer, 0, _buffer.Length);
        write(_packer);
        _packer.PadToByte();
        return _packer.ByteCount;
    }
}
