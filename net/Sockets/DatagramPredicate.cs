using System.Net;

namespace Korframe.Net.Sockets;

/// <summary>Chooses datagrams of an <see cref="InMemoryNetwork"/> by sender, destination and bytes.</summary>
public delegate bool DatagramPredicate(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> data);

/// <summary>Sees every datagram an <see cref="InMemoryNetwork"/> is asked to carry, before faults apply.</summary>
public delegate void DatagramObserver(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> data);
