using System.Net;
using Korframe.Net.Pools;

namespace Korframe.Net.Sockets;

/// <summary>
/// A network inside the process for tests and tools: sockets made here exchange datagrams through queues, timed by an
/// injected clock and bent by a programmable fault table (drop, duplicate, reorder, delay). Single-threaded, like the
/// transport that drives it. Delivery is in order of due time, then of sending.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Dictionary<IPEndPoint, InMemorySock> _bound = new();
    private readonly List<FaultRule> _rules = new();
    private readonly Random _random;
    private long _sendOrder;
    private int _nextEphemeralPort = 49152;

    /// <summary>A network timed by <paramref name="clock"/> whose random faults follow <paramref name="seed"/>.</summary>
    public InMemoryNetwork(IMillisecondClock clock, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        _random = new Random(seed);
    }

    /// <summary>The clock that times delivery.</summary>
    public IMillisecondClock Clock { get; }

    /// <summary>Sees every datagram handed to the network (sent or injected), before faults apply.</summary>
    public DatagramObserver? Observer { get; set; }

    /// <summary>Datagrams handed to the network.</summary>
    public long Sent { get; private set; }

    /// <summary>Datagrams lost by a fault rule or for want of a bound receiver.</summary>
    public long Dropped { get; private set; }

    /// <summary>Extra copies made by a fault rule.</summary>
    public long Duplicated { get; private set; }

    /// <summary>Datagrams whose delivery was held back by a reorder fault.</summary>
    public long Reordered { get; private set; }

    /// <summary>Adds a fault rule; the first rule that applies to a datagram decides its fate.</summary>
    public void AddFault(FaultRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        _rules.Add(rule);
    }

    /// <summary>Removes every fault rule.</summary>
    public void ClearFaults() => _rules.Clear();

    /// <summary>A closed socket on host <paramref name="host"/> that takes receive buffers from <paramref name="buffersPool"/>.</summary>
    public InMemorySock CreateSocket(IPAddress host, BufferPoolBase buffersPool) => new(this, host, buffersPool);

    /// <summary>Hands a crafted datagram to the network as if <paramref name="from"/> had sent it; faults apply.</summary>
    public void Inject(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> data) => Carry(from, to, data);

    /// <summary>Datagrams waiting (in flight or due) for the socket bound at <paramref name="endPoint"/>.</summary>
    public int PendingFor(IPEndPoint endPoint) => _bound.TryGetValue(endPoint, out InMemorySock? sock) ? sock.Pending : 0;

    internal IPEndPoint Bind(InMemorySock sock, IPAddress host, int port)
    {
        if (port == 0)
        {
            do
            {
                port = _nextEphemeralPort++;
                if (_nextEphemeralPort > 65535)
                {
                    _nextEphemeralPort = 49152;
                }
            }
            while (_bound.ContainsKey(new IPEndPoint(host, port)));
        }

        var endPoint = new IPEndPoint(host, port);
        if (!_bound.TryAdd(endPoint, sock))
        {
            throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.AddressAlreadyInUse);
        }

        return endPoint;
    }

    internal void Unbind(IPEndPoint endPoint, InMemorySock sock)
    {
        if (_bound.TryGetValue(endPoint, out InMemorySock? bound) && ReferenceEquals(bound, sock))
        {
            _bound.Remove(endPoint);
        }
    }

    internal void Carry(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> data)
    {
        Sent++;
        Observer?.Invoke(from, to, data);
        FaultRule? rule = null;
        foreach (FaultRule candidate in _rules)
        {
            if (candidate.Applies(from, to, data))
            {
                rule = candidate;
                if (candidate.Remaining > 0)
                {
                    candidate.Remaining--;
                }

                break;
            }
        }

        if (!_bound.TryGetValue(to, out InMemorySock? receiver) && !TryFindAnyBound(to, out receiver))
        {
            Dropped++;
            return;
        }

        if (rule is null)
        {
            receiver.Enqueue(from, data, Clock.Milliseconds, _sendOrder++);
            return;
        }

        if (Chance(rule.Drop))
        {
            Dropped++;
            return;
        }

        int copies = Chance(rule.Duplicate) ? 2 : 1;
        if (copies == 2)
        {
            Duplicated++;
        }

        for (int i = 0; i < copies; i++)
        {
            int delay = rule.Delay + (rule.Jitter > 0 ? _random.Next(rule.Jitter + 1) : 0);
            if (Chance(rule.Reorder))
            {
                Reordered++;
                delay += 1 + _random.Next(Math.Max(1, rule.ReorderWindow));
            }

            receiver.Enqueue(from, data, unchecked(Clock.Milliseconds + delay), _sendOrder++);
        }
    }

    // A datagram sent to a real host address reaches a socket bound to the any address at that port.
    private bool TryFindAnyBound(IPEndPoint to, out InMemorySock receiver)
    {
        IPAddress any = to.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any;
        return _bound.TryGetValue(new IPEndPoint(any, to.Port), out receiver!);
    }

    private bool Chance(double rate) => rate > 0 && _random.NextDouble() < rate;
}
