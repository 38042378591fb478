using System.Net;

namespace Korframe.Net.Sockets;

/// <summary>
/// One row of an <see cref="InMemoryNetwork"/>'s fault table: which datagrams it applies to and what happens to them.
/// Rates are chances from 0 to 1 drawn from the network's seeded generator, so a run is repeatable.
/// </summary>
public sealed class FaultRule
{
    /// <summary>Only datagrams from this address (any port), or from anyone when none.</summary>
    public IPAddress? From { get; init; }

    /// <summary>Only datagrams to this address (any port), or to anyone when none.</summary>
    public IPAddress? To { get; init; }

    /// <summary>A further choice by content, or none for every datagram.</summary>
    public DatagramPredicate? Match { get; init; }

    /// <summary>How many more datagrams the rule applies to; negative for no limit. Counts down as it matches.</summary>
    public int Remaining { get; set; } = -1;

    /// <summary>The chance that a datagram is lost.</summary>
    public double Drop { get; init; }

    /// <summary>The chance that a datagram arrives twice.</summary>
    public double Duplicate { get; init; }

    /// <summary>The chance that a datagram is held back by up to <see cref="ReorderWindow"/> ms, so later ones overtake it.</summary>
    public double Reorder { get; init; }

    /// <summary>The longest hold-back of a reordered datagram, in ms.</summary>
    public int ReorderWindow { get; init; } = 40;

    /// <summary>The delay of every datagram, in ms.</summary>
    public int Delay { get; init; }

    /// <summary>A further random delay from 0 to this many ms.</summary>
    public int Jitter { get; init; }

    internal bool Applies(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> data)
    {
        if (Remaining == 0)
        {
            return false;
        }

        if (From is not null && !From.Equals(from.Address))
        {
            return false;
        }

        if (To is not null && !To.Equals(to.Address))
        {
            return false;
        }

        return Match is null || Match(from, to, data);
    }
}
