using Korframe.Net.Pools;

namespace Korframe.Net.Transport;

/// <summary>A message being reassembled: its fragments sorted by number, none twice. Equal to another of the same id.</summary>
public sealed class FragmentedPacket : IPoolable, IEquatable<FragmentedPacket>
{
    /// <summary>The message's fragment id.</summary>
    public ushort FragId;

    /// <summary>The number of fragments, from the first fragment that arrived.</summary>
    public ushort FragCount;

    /// <summary>The fragments held, sorted by <see cref="FragmentBuffer.FragNum"/>.</summary>
    public readonly List<FragmentBuffer> Buffers = new();

    /// <summary>Millisecond tick count of the last fragment that arrived.</summary>
    public int LastActive;

    /// <summary>
    /// The fragments need acknowledgement. They are acknowledged together once the message is joined, so until then the
    /// sender resends every one of them, and a message that expires or is discarded loses nothing for good.
    /// </summary>
    public bool Reliable;

    /// <summary>Empties <see cref="Buffers"/>; the owner gives the fragment buffers back first.</summary>
    public void Strip()
    {
        Buffers.Clear();
        Reliable = false;
    }

    /// <inheritdoc />
    public bool Equals(FragmentedPacket? other) => other is not null && other.FragId == FragId;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is FragmentedPacket other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => FragId;
}
