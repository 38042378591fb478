namespace Korframe.Ecs;

/// <summary>
/// The rows and versions of one table, shared by reference with every query that reads the table so that
/// queries merge entity arrays and notice changes without copying. Only the owning table writes it.
/// </summary>
public sealed class TableHeader
{
    /// <summary>Builds a header with arrays of <paramref name="capacity"/> entries; counts and versions 0.</summary>
    public TableHeader(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Entities = new Entity[capacity];
        Gaps = new bool[capacity];
    }

    /// <summary>Number of rows, including rows flagged as gaps and not yet compacted.</summary>
    public int Count { get; internal set; }

    /// <summary>
    /// The row keys: positions 0 to <see cref="Count"/> − 1 in strictly ascending id order. The array's length
    /// is the table's capacity; it is replaced (doubled) when the table grows.
    /// </summary>
    public Entity[] Entities { get; internal set; }

    /// <summary>True for a row that is deleted and waits for compaction; meaningless at or above <see cref="Count"/>.</summary>
    public bool[] Gaps { get; internal set; }

    /// <summary>True when some row below <see cref="Count"/> may be flagged.</summary>
    public bool HasGaps { get; internal set; }

    /// <summary>Raised on every structural change: insertion, deletion, clearing, a compaction that removed rows.</summary>
    public int TableVersion { get; internal set; }

    /// <summary>The allocator's destroy count at the table's last dead-row sweep.</summary>
    public int EntityVersion { get; internal set; }

    /// <summary>The length of the arrays.</summary>
    public int Capacity => Entities.Length;
}
