namespace Korframe.Net;

/// <summary>
/// A ring of snapshots by tick (slot = tick modulo the length; a negative remainder uses slot 0). Slots are made once by
/// the factory and re-stamped and overwritten in place, never replaced; a slot holds tick t exactly when its
/// <see cref="SnapshotBase.Tick"/> equals t. Lookups allocate nothing. Main thread only.
/// </summary>
public sealed class SnapshotHistory : IDisposable
{
    private readonly ISnapshotFactory _factory;
    private readonly SnapshotBase?[] _history;

    /// <summary>Makes <paramref name="historySize"/> slots through <paramref name="factory"/>. Allocates the snapshots.</summary>
    public SnapshotHistory(ISnapshotFactory factory, int historySize)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (historySize < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(historySize), historySize, "A snapshot history needs at least one slot.");
        }

        _factory = factory;
        _history = new SnapshotBase?[historySize];
        LastTick = -1;
        Clear();
    }

    /// <summary>The highest tick emplaced; 0 after construction and after <see cref="Clear"/>.</summary>
    public int LastTick { get; private set; }

    /// <summary>The number of slots.</summary>
    public int Size => _history.Length;

    /// <summary>The slot of <see cref="LastTick"/> when it holds that tick, else null.</summary>
    public SnapshotBase? Last
    {
        get
        {
            SnapshotBase slot = Get(LastTick);
            return slot.Tick == LastTick ? slot : null;
        }
    }

    /// <summary>Gives every slot back to the factory and has it fill the ring anew; <see cref="LastTick"/> becomes 0. Allocates.</summary>
    public void Clear()
    {
        LastTick = 0;
        _factory.ReleaseStateArray(_history, _history.Length, 0);
        _factory.MakeStateArray(_history, _history.Length, 0);
        for (int i = 0; i < _history.Length; i++)
        {
            if (_history[i] is null)
            {
                throw new InvalidOperationException($"The snapshot factory left slot {i} of a history empty.");
            }
        }
    }

    /// <summary>The slot of <paramref name="tick"/>, whatever tick it holds.</summary>
    public SnapshotBase Get(int tick) => _history[SlotOf(tick)]!;

    /// <summary>Whether the remainder is not negative and the slot holds <paramref name="tick"/>.</summary>
    public bool Has(int tick)
    {
        int remainder = tick % _history.Length;
        return remainder >= 0 && _history[remainder]!.Tick == tick;
    }

    /// <summary>The slot of <paramref name="tick"/>, stamped with it; raises <see cref="LastTick"/> when higher. The caller overwrites its content.</summary>
    public SnapshotBase Emplace(int tick)
    {
        SnapshotBase slot = Get(tick);
        slot.Tick = tick;
        if (tick > LastTick)
        {
            LastTick = tick;
        }

        return slot;
    }

    /// <summary>
    /// Takes back an <see cref="Emplace"/> whose content could not be written: the slot holds no tick any more and
    /// <see cref="LastTick"/> returns to <paramref name="previousLastTick"/>, so nothing acknowledges or reads it.
    /// </summary>
    internal void Discard(int tick, int previousLastTick)
    {
        SnapshotBase slot = Get(tick);
        if (slot.Tick == tick)
        {
            slot.Tick = -1;
        }

        if (previousLastTick < LastTick)
        {
            LastTick = previousLastTick;
        }
    }

    /// <summary>Gives every slot back to the factory.</summary>
    public void Dispose() => _factory.ReleaseStateArray(_history, _history.Length, 0);

    private int SlotOf(int tick)
    {
        int remainder = tick % _history.Length;
        return remainder < 0 ? 0 : remainder;
    }
}
