namespace Tolvane.Hosting.Replication;

/// <summary>
/// The instance list that a delta reader rebuilds: for each kept instance its id and its index in the baseline's
/// instance list. A value local to one decode; its arrays are ordinary allocations of exactly the prepared size.
/// </summary>
internal struct UnpackerMapping
{
    /// <summary>Number of entries prepared.</summary>
    public int EntCount;

    /// <summary>For each rebuilt instance, its index in the baseline's instance list.</summary>
    public int[] BaseIdx;

    /// <summary>The rebuilt instance ids.</summary>
    public uint[] Ids;

    /// <summary>Sets <see cref="EntCount"/> and makes new arrays of exactly <paramref name="sz"/> elements.</summary>
    public void PrepareEntityList(int sz)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sz);
        EntCount = sz;
        BaseIdx = sz == 0 ? Array.Empty<int>() : new int[sz];
        Ids = sz == 0 ? Array.Empty<uint>() : new uint[sz];
    }
}
