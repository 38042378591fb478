namespace Korframe.Ecs;

/// <summary>
/// The values of one included value component for a query's result, position by position: two array
/// accesses per read. Valid until the next structural change of the query's tables.
/// </summary>
public readonly struct TableSegment<T>
    where T : struct, IComponentData
{
    private readonly int[] _indexes;
    private readonly T[] _data;

    internal TableSegment(int[] indexes, T[] data, int count)
    {
        _indexes = indexes;
        _data = data;
        Count = count;
    }

    /// <summary>Number of result entities.</summary>
    public int Count { get; }

    /// <summary>A writable reference to the component of the index-th result entity.</summary>
    public ref T this[int index] => ref _data[_indexes[index]];
}
