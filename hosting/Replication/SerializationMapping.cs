using System.Runtime.CompilerServices;
using Korframe.Ecs;
using Korframe.Net;
using Korframe.Net.Pools;

namespace Tolvane.Hosting.Replication;

// Delta headers, on the message's bit stream:
//
//   entity header   1 bit removed?  [16-bit removed count]
//                   1 bit added?    [16-bit added count]
//                   removed count x 16-bit baseline instance index, ascending
//                   (the caller then writes each added instance: 32-bit id, 32-bit type string number)
//
//   table header    0                                         nothing follows: every row is rebuilt from the baseline
//                   1, 0,       16-bit n, n x 16-bit position rows of the baseline's row count
//                   1, 1, 32-bit count, 16-bit n, n x 16-bit  the table now has `count` rows
//                   (positions index the full instance list, ascending; the n listed rows' fields follow)
//
// Id lists are ascending entity ids below 2147483647; every lookup is a merge of two sorted lists.

/// <summary>
/// The working record of one snapshot encode or decode: maps the instance list, a table's row ids and the baseline's
/// lists onto each other, splits instances into those the receiving client owns and the rest, and writes and reads
/// the delta headers. A value used as a local of one call: <see cref="SetEntityList"/> rents its index arrays from the
/// given pools, <see cref="Dispose"/> gives them back. Never copy a started mapping. Main thread only.
/// </summary>
internal struct SerializationMapping : IDisposable
{
    private const int PositionBits = 16;
    private const int MaxPositions = 1 << PositionBits;

    private ArrayPoolElement<int> _diff;
    private ArrayPoolElement<int> _indexes;
    private ArrayPoolElement<int> _updated;
    private ArrayPoolElement<int> _fullIndexes;
    private int _numComponents;
    private int _baseLineNumComponents;
    private int _numEntities;
    private int _numOwnedEntities;
    private int _numNonOwnedEntities;
    private uint[]? _entities;
    private ArrayPoolElement<uint> _ownedEntities;
    private ArrayPoolElement<uint> _nonOwnedEntities;
    private ArrayPoolWrapper<int>? _intPool;
    private ArrayPoolWrapper<uint>? _uintPool;
    private int _capacity;

    /// <summary>Rows of the last mapped table found in the entity list (or the owned list).</summary>
    public readonly int NumComponents => _numComponents;

    /// <summary>Rows of the last mapped table whose id is also in the baseline's row ids.</summary>
    public readonly int BaseLineNumComponents => _baseLineNumComponents;

    /// <summary>Length of the entity list.</summary>
    public readonly int NumEntities => _numEntities;

    /// <summary>Entities owned by the receiving client.</summary>
    public readonly int NumOwnedEntities => _numOwnedEntities;

    /// <summary>Entities not owned by the receiving client.</summary>
    public readonly int NumNonOwnedEntities => _numNonOwnedEntities;

    /// <summary>Per row: index of the same id in the baseline's row ids, or −1 (after a SetComponentLists form).</summary>
    public readonly int[] Diff => _diff.ArrayElement;

    /// <summary>
    /// Per row: its entity's position in the entity list (or the owned list), or −1. After <see cref="ReadHeader"/>:
    /// per rebuilt row, the baseline row to copy, or −1 when the row's fields follow in the stream.
    /// </summary>
    public readonly int[] Indexes => _indexes.ArrayElement;

    /// <summary>The rows to send, ascending; after <see cref="WriteEntityHeader"/>, the added entity positions.</summary>
    public readonly int[] Updated => _updated.ArrayElement;

    /// <summary>Per row: its entity's position in the full entity list, or −1.</summary>
    public readonly int[] FullIndexes => _fullIndexes.ArrayElement;

    /// <summary>Entity ids owned by the receiving client, ascending (after <see cref="GenOwnedEntityList"/>).</summary>
    public readonly uint[] OwnedEntities => _ownedEntities.ArrayElement;

    /// <summary>
    /// Records <paramref name="entities"/> (its first <paramref name="sz"/> ids) as the entity list and rents the four
    /// index arrays, each of at least max(<paramref name="sz"/>, <paramref name="baselineSz"/>) elements. Allocates only
    /// when the pool does.
    /// </summary>
    public void SetEntityList(int sz, int baselineSz, uint[]? entities, ArrayPoolWrapper<int> arrayPoolWrapper)
    {
        ArgumentNullException.ThrowIfNull(arrayPoolWrapper);
        if (sz < 0 || baselineSz < 0 || (sz > 0 && (entities is null || entities.Length < sz)))
        {
            ThrowBadEntityList(sz, baselineSz, entities?.Length ?? 0);
        }

        if (_intPool is not null)
        {
            ThrowStartedTwice();
        }

        _intPool = arrayPoolWrapper;
        _entities = entities;
        _numEntities = sz;
        _numOwnedEntities = 0;
        _numNonOwnedEntities = 0;
        _numComponents = 0;
        _baseLineNumComponents = 0;
        RentIndexArrays(Math.Max(1, Math.Max(sz, baselineSz)));
    }

    /// <summary>
    /// Splits the entity list, in order, into those owned by <paramref name="client"/> (entity i is owned when
    /// <paramref name="owners"/> exists and its element i equals the client) and the rest. Rents both lists.
    /// </summary>
    public void GenOwnedEntityList(uint[]? owners, uint client, ArrayPoolWrapper<uint> arrayPoolWrapper)
    {
        ArgumentNullException.ThrowIfNull(arrayPoolWrapper);
        if (_uintPool is not null)
        {
            ThrowStartedTwice();
        }

        _uintPool = arrayPoolWrapper;
        int size = Math.Max(1, _numEntities);
        _ownedEntities = arrayPoolWrapper.Get(size);
        _nonOwnedEntities = arrayPoolWrapper.Get(size);
        uint[] owned = _ownedEntities.ArrayElement;
        uint[] nonOwned = _nonOwnedEntities.ArrayElement;
        uint[] entities = _entities ?? Array.Empty<uint>();
        int ownerCount = owners?.Length ?? 0;
        int numOwned = 0;
        int numNonOwned = 0;
        for (int i = 0; i < _numEntities; i++)
        {
            if (i < ownerCount && owners![i] == client)
            {
                owned[numOwned++] = entities[i];
            }
            else
            {
                nonOwned[numNonOwned++] = entities[i];
            }
        }

        _numOwnedEntities = numOwned;
        _numNonOwnedEntities = numNonOwned;
    }

    /// <summary>
    /// Maps the first <paramref name="compCount"/> row ids onto the entity list (<see cref="Indexes"/>,
    /// <see cref="NumComponents"/>, <see cref="FullIndexes"/>) and onto the baseline's row ids (<see cref="Diff"/>,
    /// <see cref="BaseLineNumComponents"/>).
    /// </summary>
    public void SetComponentLists(uint[]? componentIds, int compCount, uint[]? baselineComponentIds, int baselineCount)
    {
        EnsureRowCapacity(compCount);
        int[] indexes = _indexes.ArrayElement;
        _numComponents = ComputeMapping(indexes, componentIds, compCount, _entities, _numEntities);
        _baseLineNumComponents = ComputeMapping(_diff.ArrayElement, componentIds, compCount, baselineComponentIds, baselineCount);
        Array.Copy(indexes, _fullIndexes.ArrayElement, compCount);
    }

    /// <summary>
    /// As <see cref="SetComponentLists"/>, but <see cref="Indexes"/> and <see cref="NumComponents"/> refer to the owned
    /// entity list, while <see cref="FullIndexes"/> maps each row onto the full entity list.
    /// </summary>
    public void SetComponentListsOwned(uint[]? componentIds, int compCount, uint[]? baselineComponentIds, int baselineCount)
    {
        EnsureOwnedList();
        EnsureRowCapacity(compCount);
        _numComponents = ComputeMapping(_indexes.ArrayElement, componentIds, compCount, _ownedEntities.ArrayElement, _numOwnedEntities);
        ComputeMapping(_fullIndexes.ArrayElement, componentIds, compCount, _entities, _numEntities);
        _baseLineNumComponents = ComputeMapping(_diff.ArrayElement, componentIds, compCount, baselineComponentIds, baselineCount);
    }

    /// <summary>
    /// Maps the first <paramref name="count"/> row ids onto the owned entity list and lists in <see cref="Updated"/>,
    /// in row order, the rows found there; returns their number.
    /// </summary>
    public int SetComponentListsOwnedNoDelta(uint[]? componentIds, int count)
    {
        EnsureOwnedList();
        EnsureRowCapacity(count);
        int[] indexes = _indexes.ArrayElement;
        _numComponents = ComputeMapping(indexes, componentIds, count, _ownedEntities.ArrayElement, _numOwnedEntities);
        int[] updated = _updated.ArrayElement;
        int listed = 0;
        for (int r = 0; r < count; r++)
        {
            if (indexes[r] >= 0)
            {
                updated[listed++] = r;
            }
        }

        return listed;
    }

    /// <summary>
    /// Writes the table header for the first <paramref name="updCount"/> rows of <see cref="Updated"/>; true when their
    /// fields follow. An unchanged table costs one bit.
    /// </summary>
    /// <exception cref="BitStreamException">When an entity position does not fit its 16 bits.</exception>
    public readonly bool WriteHeader(BitPacker p, int updCount)
    {
        ArgumentNullException.ThrowIfNull(p);
        bool sameCount = _numComponents == _baseLineNumComponents;
        if (updCount == 0 && sameCount)
        {
            p.PackUInt32(0, 1);
            return false;
        }

        if (updCount >= MaxPositions)
        {
            ThrowTooManyPositions(updCount);
        }

        p.PackUInt32(1, 1);
        if (sameCount)
        {
            p.PackUInt32(0, 1);
        }
        else
        {
            p.PackUInt32(1, 1);
            p.PackUInt32((uint)_numComponents, 32);
        }

        p.PackUInt32((uint)updCount, PositionBits);
        int[] updated = _updated.ArrayElement;
        int[] fullIndexes = _fullIndexes.ArrayElement;
        for (int k = 0; k < updCount; k++)
        {
            int position = fullIndexes[updated[k]];
            if ((uint)position >= MaxPositions)
            {
                ThrowBadPosition(position);
            }

            p.PackUInt32((uint)position, PositionBits);
        }

        return true;
    }

    /// <summary>
    /// Reads a table header and rebuilds the table's row ids over the entity list into <paramref name="componentIds"/>
    /// (grown by <see cref="ArrayResize{T}"/>); returns the row count. Afterwards <see cref="Indexes"/> holds, per rebuilt
    /// row, the baseline row to copy or −1 for a row whose fields follow. A count above the entity count, or listed
    /// positions that are not ascending or not below the entity count, fail the message before anything is sized.
    /// </summary>
    /// <exception cref="BitStreamException">On a malformed or truncated header.</exception>
    public readonly int ReadHeader(BitUnpacker p, ref uint[]? componentIds, uint[]? baselineComponentIds, int baselineCount)
    {
        ArgumentNullException.ThrowIfNull(p);
        int size = baselineCount;
        int listed = 0;
        int[] updated = _updated.ArrayElement;
        if (p.UnpackUInt32(1) != 0)
        {
            if (p.UnpackUInt32(1) != 0)
            {
                uint count = p.UnpackUInt32(32);
                if (count > (uint)_numEntities)
                {
                    ThrowBadCount(count, _numEntities);
                }

                size = (int)count;
            }

            listed = (int)p.UnpackUInt32(PositionBits);
            if (listed > _numEntities || (long)listed * PositionBits > p.GetBitsRemaining())
            {
                ThrowBadListed(listed, _numEntities, p.GetBitsRemaining());
            }

            int previous = -1;
            for (int k = 0; k < listed; k++)
            {
                int position = (int)p.UnpackUInt32(PositionBits);
                if (position <= previous || position >= _numEntities)
                {
                    ThrowBadListedPosition(position, previous, _numEntities);
                }

                updated[k] = position;
                previous = position;
            }
        }

        int[] diff = _diff.ArrayElement;
        ComputeMapping(diff, _entities, _numEntities, baselineComponentIds, baselineCount);
        int[] indexes = _indexes.ArrayElement;
        int[] fullIndexes = _fullIndexes.ArrayElement;
        int rows = 0;
        int cursor = 0;
        for (int e = 0; e < _numEntities; e++)
        {
            if (cursor < listed && updated[cursor] == e)
            {
                fullIndexes[rows] = e;
                indexes[rows] = -1;
                rows++;
                cursor++;
            }
            else if (diff[e] >= 0)
            {
                fullIndexes[rows] = e;
                indexes[rows] = diff[e];
                rows++;
            }
        }

        // A row that stayed in the baseline while its component went away on the authority is still rebuilt, so the
        // rows can outnumber the header's count; the arrays are sized for whichever is larger.
        ArrayResize(ref componentIds, Math.Max(size, rows));
        uint[] ids = componentIds!;
        uint[] entities = _entities ?? Array.Empty<uint>();
        for (int k = 0; k < rows; k++)
        {
            ids[k] = entities[fullIndexes[k]];
        }

        return rows;
    }

    /// <summary>
    /// Compares the entity list with the baseline's first <paramref name="numBaselineEntities"/> instance ids, writes the
    /// entity header and returns the number of added entities, whose positions are then the first entries of
    /// <see cref="Updated"/>; the removed baseline indexes are the first entries of <see cref="Diff"/>.
    /// </summary>
    /// <exception cref="BitStreamException">When a count or an index does not fit its 16 bits.</exception>
    public readonly int WriteEntityHeader(BitPacker p, uint[]? baselineInstanceIds, int numBaselineEntities)
    {
        ArgumentNullException.ThrowIfNull(p);
        uint[] current = _entities ?? Array.Empty<uint>();
        uint[] baseline = baselineInstanceIds ?? Array.Empty<uint>();
        int[] removed = _diff.ArrayElement;
        int[] added = _updated.ArrayElement;
        int numRemoved = 0;
        int numAdded = 0;
        int i = 0;
        int j = 0;
        while (i < _numEntities && j < numBaselineEntities)
        {
            uint c = current[i];
            uint b = baseline[j];
            if (c == b)
            {
                i++;
                j++;
            }
            else if (b < c)
            {
                removed[numRemoved++] = j++;
            }
            else
            {
                added[numAdded++] = i++;
            }
        }

        while (j < numBaselineEntities)
        {
            removed[numRemoved++] = j++;
        }

        while (i < _numEntities)
        {
            added[numAdded++] = i++;
        }

        if (numRemoved >= MaxPositions || numAdded >= MaxPositions || numBaselineEntities > MaxPositions)
        {
            ThrowTooManyPositions(Math.Max(Math.Max(numRemoved, numAdded), numBaselineEntities));
        }

        WriteFlaggedCount(p, numRemoved);
        WriteFlaggedCount(p, numAdded);
        for (int k = 0; k < numRemoved; k++)
        {
            p.PackUInt32((uint)removed[k], PositionBits);
        }

        return numAdded;
    }

    /// <summary>Gives the rented arrays back to their pools; a mapping that was never started gives back nothing.</summary>
    public void Dispose()
    {
        if (_intPool is not null)
        {
            _diff.Dispose();
            _indexes.Dispose();
            _updated.Dispose();
            _fullIndexes.Dispose();
            _intPool = null;
        }

        if (_uintPool is not null)
        {
            _ownedEntities.Dispose();
            _nonOwnedEntities.Dispose();
            _uintPool = null;
        }
    }

    /// <summary>
    /// The growth rule of snapshot columns: when <paramref name="arr"/> is missing or shorter than
    /// <paramref name="size"/>, it is replaced by a new array of <paramref name="size"/> raised to a multiple of 32,
    /// without copying; a long enough array stays as it is, contents included. Allocates only when it replaces.
    /// </summary>
    public static void ArrayResize<T>(ref T[]? arr, int size)
    {
        if (size < 0)
        {
            ThrowNegativeSize(size);
        }

        if (arr is not null && arr.Length >= size)
        {
            return;
        }

        arr = new T[(size + 31) & ~31];
    }

    /// <summary>
    /// For each of the first <paramref name="lenFrom"/> ids of <paramref name="from"/>: its position in the first
    /// <paramref name="lenTo"/> ids of <paramref name="to"/>, or −1, written to <paramref name="result"/>; returns the
    /// number found. One merge over both ascending lists; each element of <paramref name="to"/> matches at most once.
    /// </summary>
    public static int ComputeMapping(int[] result, uint[]? from, int lenFrom, uint[]? to, int lenTo)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (lenFrom == 0)
        {
            return 0;
        }

        ArgumentNullException.ThrowIfNull(from);
        if (lenTo == 0 || to is null)
        {
            Array.Fill(result, -1, 0, lenFrom);
            return 0;
        }

        int found = 0;
        int j = 0;
        for (int i = 0; i < lenFrom; i++)
        {
            uint id = from[i];
            while (j < lenTo && to[j] < id)
            {
                j++;
            }

            if (j < lenTo && to[j] == id)
            {
                result[i] = j;
                found++;
                j++;
            }
            else
            {
                result[i] = -1;
            }
        }

        return found;
    }

    /// <summary>
    /// Writes to <paramref name="result"/>, ascending, the positions in <paramref name="from"/> whose id also occurs in
    /// <paramref name="to"/>; returns their number. One merge over both ascending lists.
    /// </summary>
    public static int Intersect(int[] result, IList<Entity> from, int lenFrom, IList<Entity> to, int lenTo)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        int found = 0;
        int j = 0;
        for (int i = 0; i < lenFrom; i++)
        {
            uint id = from[i].Id;
            while (j < lenTo && to[j].Id < id)
            {
                j++;
            }

            if (j < lenTo && to[j].Id == id)
            {
                result[found++] = i;
                j++;
            }
        }

        return found;
    }

    private static void WriteFlaggedCount(BitPacker p, int count)
    {
        if (count > 0)
        {
            p.PackUInt32(1, 1);
            p.PackUInt32((uint)count, PositionBits);
        }
        else
        {
            p.PackUInt32(0, 1);
        }
    }

    private void RentIndexArrays(int size)
    {
        ArrayPoolWrapper<int> pool = _intPool!;
        _diff = pool.Get(size);
        _indexes = pool.Get(size);
        _updated = pool.Get(size);
        _fullIndexes = pool.Get(size);
        _capacity = Math.Min(Math.Min(_diff.ArrayElement.Length, _indexes.ArrayElement.Length), Math.Min(_updated.ArrayElement.Length, _fullIndexes.ArrayElement.Length));
    }

    // Rows of a well-formed snapshot are instance rows, so they never outnumber the entity list; a table that breaks
    // that rule gets bigger arrays rather than an index fault.
    private void EnsureRowCapacity(int rows)
    {
        if (_intPool is null)
        {
            ThrowNotStarted();
        }

        if (rows <= _capacity)
        {
            return;
        }

        _diff.Dispose();
        _indexes.Dispose();
        _updated.Dispose();
        _fullIndexes.Dispose();
        RentIndexArrays(rows);
    }

    private readonly void EnsureOwnedList()
    {
        if (_uintPool is null)
        {
            ThrowNoOwnedList();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadEntityList(int sz, int baselineSz, int length) =>
        throw new ArgumentOutOfRangeException(nameof(sz), $"Entity list of {sz} ids (baseline {baselineSz}) over an array of {length}.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowStartedTwice() =>
        throw new InvalidOperationException("The mapping was already started; use a fresh mapping per encode or decode.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotStarted() =>
        throw new InvalidOperationException("SetEntityList must be called before the table lists are mapped.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNoOwnedList() =>
        throw new InvalidOperationException("GenOwnedEntityList must be called before an owned table list is mapped.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNegativeSize(int size) =>
        throw new ArgumentOutOfRangeException(nameof(size), size, "An array size cannot be negative.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTooManyPositions(int count) =>
        throw new BitStreamException($"{count} entries do not fit the 16-bit counts and positions of a delta header.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadPosition(int position) =>
        throw new BitStreamException($"Entity position {position} does not fit the 16 bits of a delta header.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadCount(uint count, int entities) =>
        throw new BitStreamException($"A table header counts {count} rows over only {entities} instances.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadListed(int listed, int entities, int bitsRemaining) =>
        throw new BitStreamException($"A table header lists {listed} rows over {entities} instances with {bitsRemaining} bits left.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadListedPosition(int position, int previous, int entities) =>
        throw new BitStreamException($"A table header lists position {position} after {previous} over {entities} instances; positions must ascend below the instance count.");
}
