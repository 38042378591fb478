using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Tolvane.Bench.Transport;

/// <summary>
/// Reliable messages over real loopback UDP, our transport side by side with LiteNetLib: one-way throughput with at
/// most 64 KB of messages in flight (64 messages of 1,000 bytes, which fit one datagram; 12 of 5,000 bytes, which are
/// fragmented), so that neither library overruns the socket's receive buffer, and the round
/// trip of one message echoed by the server. Round-trip percentiles over every measured round trip are printed at
/// the end of each case ("round trip p50/p99").
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TransportBenchmarks
{
    public enum Library
    {
        KorSock2,
        LiteNetLib,
    }

    private const int MessagesPerInvoke = 1000;
    private const int BytesInFlight = 64 * 1000;
    private const int RoundTripsPerInvoke = 200;

    private ILoopbackPair _pair = null!;
    private byte[] _message = null!;
    private readonly List<double> _roundTrips = new(1 << 16);
    private double[] _samples = new double[RoundTripsPerInvoke];

    [Params(Library.KorSock2, Library.LiteNetLib)]
    public Library Transport { get; set; }

    [Params(1000, 5000)]
    public int MessageSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pair = Transport == Library.KorSock2 ? new KorSock2LoopbackPair() : new LiteNetLibLoopbackPair();
        _pair.Start();
        _message = new byte[MessageSize];
        new Random(1).NextBytes(_message);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_roundTrips.Count > 0)
        {
            _roundTrips.Sort();
            Console.WriteLine(
                $"// {Transport} {MessageSize} B round trip p50 {Percentile(0.50):F1} us, p99 {Percentile(0.99):F1} us over {_roundTrips.Count} round trips");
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

        // Kept outside the timed loop's allocation budget: the list only grows in its reserved capacity.
        for (int i = 0; i < RoundTripsPerInvoke && _roundTrips.Count < _roundTrips.Capacity; i++)
        {
            _roundTrips.Add(_samples[i]);
        }

        return _pair.ClientReceived;
    }

    private double Percentile(double p) => _roundTrips[Math.Min(_roundTrips.Count - 1, (int)(p * _roundTrips.Count))];
}
