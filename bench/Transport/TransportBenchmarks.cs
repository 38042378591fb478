using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Tolvane.Bench.Transport;

/// <summary>
/// Reliable messages over real loopback UDP, our transport side by side with LiteNetLib (threaded, as it runs by
/// default, and in its manual mode, pumped from the benchmark's thread as ours is): one-way throughput with at most
/// 64 KB of messages in flight (64 messages of 1,000 bytes, which fit one datagram; 12 of 5,000 bytes, which are
/// fragmented), so that neither library overruns the socket's receive buffer, and the round trip of one message
/// echoed by the server. Round-trip percentiles over the last 65,536 round trips (the measured iterations, which
/// come last, not the JIT's and warm-up's first ones) are printed at the end of each case ("round trip p50/p99").
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TransportBenchmarks
{
    public enum Library
    {
        KorSock2,
        LiteNetLibThreaded,
        LiteNetLibManual,
    }

    private const int MessagesPerInvoke = 1000;
    private const int BytesInFlight = 64 * 1000;
    private const int RoundTripsPerInvoke = 200;

    private ILoopbackPair _pair = null!;
    private byte[] _message = null!;
    private const int KeptRoundTrips = 1 << 16;

    // A ring of the latest round trips: overwritten from the oldest, so what is left at the end is the measured tail.
    private readonly double[] _roundTrips = new double[KeptRoundTrips];
    private long _roundTripCount;
    private double[] _samples = new double[RoundTripsPerInvoke];

    [Params(Library.KorSock2, Library.LiteNetLibThreaded, Library.LiteNetLibManual)]
    public Library Transport { get; set; }

    [Params(1000, 5000)]
    public int MessageSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pair = Transport switch
        {
            Library.KorSock2 => new KorSock2LoopbackPair(),
            Library.LiteNetLibThreaded => new LiteNetLibLoopbackPair(manual: false),
            _ => new LiteNetLibLoopbackPair(manual: true),
        };
        _pair.Start();
        _message = new byte[MessageSize];
        new Random(1).NextBytes(_message);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int kept = (int)Math.Min(_roundTripCount, KeptRoundTrips);
        if (kept > 0)
        {
            Array.Sort(_roundTrips, 0, kept);
            Console.WriteLine(FormattableString.Invariant(
                $"// {Transport} {MessageSize} B round trip p50 {Percentile(kept, 0.50):F1} us, p99 {Percentile(kept, 0.99):F1} us over the last {kept} of {_roundTripCount} round trips"));
        }

        _pair.Dispose();
    }

    /// <summary>One reliable message from client to server (per operation), with at most 64 KB in flight.</summary>
    [Benchmark(OperationsPerInvoke = MessagesPerInvoke)]
    public long ReliableOneWay()
    {
        _pair.Echo = false;
        long target = _pair.ServerReceived + MessagesPerInvoke;
        long sent = _pair.ServerReceived;
        int window = Math.Max(1, BytesInFlight / MessageSize);
        while (sent < target)
        {
            while (sent - _pair.ServerReceived >= window)
            {
                _pair.Poll();
            }

            _pair.SendToServer(_message, _message.Length);
            sent++;
        }

        while (_pair.ServerReceived < target)
        {
            _pair.Poll();
        }

        return _pair.ServerReceived;
    }

    /// <summary>One reliable message to the server and its reliable echo back (per operation).</summary>
    [Benchmark(OperationsPerInvoke = RoundTripsPerInvoke)]
    public long RoundTrip()
    {
        _pair.Echo = true;
        for (int i = 0; i < RoundTripsPerInvoke; i++)
        {
            long expected = _pair.ClientReceived + 1;
            long start = Stopwatch.GetTimestamp();
            _pair.SendToServer(_message, _message.Length);
            while (_pair.ClientReceived < expected)
            {
                _pair.Poll();
            }

            _samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        for (int i = 0; i < RoundTripsPerInvoke; i++)
        {
            _roundTrips[(int)(_roundTripCount++ & (KeptRoundTrips - 1))] = _samples[i];
        }

        return _pair.ClientReceived;
    }

    private double Percentile(int kept, double p) => _roundTrips[Math.Min(kept - 1, (int)(p * kept))];
}
