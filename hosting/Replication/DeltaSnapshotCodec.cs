using System.Runtime.CompilerServices;
using Korframe.Net;
using Korframe.Net.Pools;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

// Delta snapshot body, after the message header (the header names the baseline's tick):
//
//   new strings     8-bit count, then each text numbered above the baseline's LastStringIndex (8-bit length, UTF-8)
//   entity header   see SerializationMapping.cs: removed and added counts, removed baseline indexes
//   added           per added instance, ascending by id: 32-bit entity id, 32-bit type string number
//   18 tables       in wire order: the table header (SerializationMapping.cs), then the fields of each listed row in
//                   header order, without ids; unlisted rows are rebuilt from the baseline
//
// A delta between two equal snapshots is 8 + 2 + 18 = 28 bits.

/// <summary>
/// Writer and reader of the delta body. The writer rents its index arrays from the serializer's pools and allocates
/// nothing else (texts new to the shared table aside); the reader allocates the rebuilt instance list of the call.
/// Every count and position read from the wire is checked before anything is sized for it.
/// </summary>
internal static class DeltaSnapshotCodec
{
    private const int MaxDeltaStrings = byte.MaxValue;
    private const int AddedInstanceBits = 64;
    private const int RemovedIndexBits = 16;

    /// <summary>
    /// Writes <paramref name="current"/> as changes against <paramref name="baseline"/> for <paramref name="clientId"/>.
    /// While <paramref name="shared"/> is open, the parts every client gets alike are encoded once per pair of
    /// snapshots and copied; the bits written are the same either way.
    /// </summary>
    public static void Write(Snapshot current, Snapshot baseline, BitPacker p, uint clientId, ArrayPoolWrapper<int> intPool, ArrayPoolWrapper<uint> uintPool, SharedDeltaBodies? shared = null)
    {
        if (shared is { IsOpen: true })
        {
            WriteShared(current, baseline, p, clientId, intPool, uintPool, shared);
            return;
        }

        var mapping = default(SerializationMapping);
        try
        {
            WriteStringsAndInstances(current, baseline, p, intPool, ref mapping);
            mapping.GenOwnedEntityList(current.InstanceOwners, clientId, uintPool);
            for (int t = 0; t < SnapshotTables.Count; t++)
            {
                WriteTable(current, baseline, p, (ReplicatedTable)t, ref mapping);
            }
        }
        finally
        {
            mapping.Dispose();
        }
    }

    private static void WriteShared(Snapshot current, Snapshot baseline, BitPacker p, uint clientId, ArrayPoolWrapper<int> intPool, ArrayPoolWrapper<uint> uintPool, SharedDeltaBodies shared)
    {
        SharedDeltaBodies.Body body = shared.Find(current, baseline) ?? WriteSharedBody(current, baseline, intPool, shared);
        int[] tableStart = body.TableStart;
        int copied = 0;
        bool mapped = false;
        var mapping = default(SerializationMapping);
        try
        {
            for (int t = 0; t < SnapshotTables.Count; t++)
            {
                var table = (ReplicatedTable)t;
                if (!SnapshotTables.OwnedRowsOnly(table))
                {
                    continue;
                }

                // The shared bits up to this table, then the table of the client's own rows, written for it alone.
                p.PackBitsFrom(body.Bits, copied, tableStart[t] - copied);
                copied = tableStart[t];
                if (!mapped)
                {
                    mapped = true;
                    mapping.SetEntityList(current.InstanceCount, baseline.InstanceCount, current.InstanceIds, intPool);
                    mapping.GenOwnedEntityList(current.InstanceOwners, clientId, uintPool);
                }

                WriteTable(current, baseline, p, table, ref mapping);
            }
        }
        finally
        {
            mapping.Dispose();
        }

        p.PackBitsFrom(body.Bits, copied, tableStart[SnapshotTables.Count] - copied);
    }

    // Everything of the body but the tables of the client's own rows, which take no bits here.
    private static SharedDeltaBodies.Body WriteSharedBody(Snapshot current, Snapshot baseline, ArrayPoolWrapper<int> intPool, SharedDeltaBodies shared)
    {
        SharedDeltaBodies.Body body = shared.Take();
        body.BeginWrite();
        BitPacker p = body.Packer;
        var mapping = default(SerializationMapping);
        try
        {
            WriteStringsAndInstances(current, baseline, p, intPool, ref mapping);
            int[] tableStart = body.TableStart;
            for (int t = 0; t < SnapshotTables.Count; t++)
            {
                var table = (ReplicatedTable)t;
                tableStart[t] = p.BitPosition;
                if (!SnapshotTables.OwnedRowsOnly(table))
                {
                    WriteTable(current, baseline, p, table, ref mapping);
                }
            }

            tableStart[SnapshotTables.Count] = p.BitPosition;
        }
        finally
        {
            mapping.Dispose();
        }

        body.Keep(current, baseline);
        return body;
    }

    // The string delta, the entity header and the added instances; leaves the mapping on the entity list.
    private static void WriteStringsAndInstances(Snapshot current, Snapshot baseline, BitPacker p, ArrayPoolWrapper<int> intPool, ref SerializationMapping mapping)
    {
        FullSnapshotCodec.CheckInstanceColumns(current);
        FullSnapshotCodec.CheckInstanceColumns(baseline);
        uint from = baseline.LastStringIndex;
        FullSnapshotCodec.RegisterStrings(current);
        StringIntMap map = current.StringMap;
        if (map.Count > from && map.Count - from > MaxDeltaStrings)
        {
            ThrowTooManyStrings(map.Count - (int)from);
        }

        map.PackDelta(p, from);
        mapping.SetEntityList(current.InstanceCount, baseline.InstanceCount, current.InstanceIds, intPool);
        int added = mapping.WriteEntityHeader(p, baseline.InstanceIds, baseline.InstanceCount);
        int[] addedPositions = mapping.Updated;
        uint[] instanceIds = current.InstanceIds ?? Array.Empty<uint>();
        string[] instanceTypes = current.InstanceTypes ?? Array.Empty<string>();
        for (int k = 0; k < added; k++)
        {
            int position = addedPositions[k];
            p.PackUInt32(instanceIds[position], 32);
            p.PackUInt32(map[instanceTypes[position]], 32);
        }
    }

    /// <summary>
    /// Reads a delta body coded against <paramref name="baseline"/> into <paramref name="s"/>. Instance owners of
    /// <paramref name="s"/> are left as they were.
    /// </summary>
    /// <exception cref="BitStreamException">On a truncated or malformed body; <paramref name="s"/> is then undefined.</exception>
    public static void Read(Snapshot s, Snapshot baseline, BitUnpacker u, ArrayPoolWrapper<int> intPool)
    {
        StringIntMap map = s.StringMap;
        map.UnpackDelta(u);
        s.LastStringIndex = (uint)map.Count;

        int baseCount = baseline.InstanceCount;
        uint[] baseIds = baseline.InstanceIds ?? Array.Empty<uint>();
        string[] baseTypes = baseline.InstanceTypes ?? Array.Empty<string>();
        int removed = u.UnpackUInt32(1) != 0 ? (int)u.UnpackUInt32(16) : 0;
        int added = u.UnpackUInt32(1) != 0 ? (int)u.UnpackUInt32(16) : 0;
        if (removed > baseCount)
        {
            ThrowTooManyRemoved(removed, baseCount);
        }

        if (((long)removed * RemovedIndexBits) + ((long)added * AddedInstanceBits) > u.GetBitsRemaining())
        {
            ThrowTruncatedInstances(removed, added, u.GetBitsRemaining());
        }

        // Kept instances: the baseline's, minus the removed indexes (ascending, each below the baseline count).
        var kept = default(UnpackerMapping);
        kept.PrepareEntityList(baseCount - removed);
        uint[] keptIds = kept.Ids!;
        int[] keptBase = kept.BaseIdx!;
        int keptCount = 0;
        int next = 0;
        for (int i = 0; i < removed; i++)
        {
            int index = (int)u.UnpackUInt32(RemovedIndexBits);
            if (index < next || index >= baseCount)
            {
                ThrowBadRemovedIndex(index, next, baseCount);
            }

            for (; next < index; next++)
            {
                keptIds[keptCount] = baseIds[next];
                keptBase[keptCount] = next;
                keptCount++;
            }

            next = index + 1;
        }

        for (; next < baseCount; next++)
        {
            keptIds[keptCount] = baseIds[next];
            keptBase[keptCount] = next;
            keptCount++;
        }

        // Merge the added instances (ascending) into the kept ones.
        int newCount = keptCount + added;
        SerializationMapping.ArrayResize(ref s.InstanceIds, newCount);
        SerializationMapping.ArrayResize(ref s.InstanceTypes, newCount);
        uint[] ids = s.InstanceIds!;
        string[] types = s.InstanceTypes!;
        int written = 0;
        int cursor = 0;
        uint previousAdded = 0;
        for (int a = 0; a < added; a++)
        {
            uint id = u.UnpackUInt32(32);
            FullSnapshotCodec.CheckAscending(id, previousAdded, a, "added instance");
            string type = FieldCodec.ReadString(u, map);
            previousAdded = id;
            int place = LowerBound(keptIds, cursor, keptCount, id);
            for (; cursor < place; cursor++)
            {
                ids[written] = keptIds[cursor];
                types[written] = baseTypes[keptBase[cursor]];
                written++;
            }

            if (cursor < keptCount && keptIds[cursor] == id)
            {
                continue;
            }

            ids[written] = id;
            types[written] = type;
            written++;
        }

        for (; cursor < keptCount; cursor++)
        {
            ids[written] = keptIds[cursor];
            types[written] = baseTypes[keptBase[cursor]];
            written++;
        }

        s.InstanceCount = written;

        var mapping = default(SerializationMapping);
        try
        {
            mapping.SetEntityList(written, baseCount, s.InstanceIds, intPool);
            for (int t = 0; t < SnapshotTables.Count; t++)
            {
                ReadTable(s, baseline, u, (ReplicatedTable)t, ref mapping);
            }
        }
        finally
        {
            mapping.Dispose();
        }
    }

    private static void WriteTable(Snapshot current, Snapshot baseline, BitPacker p, ReplicatedTable table, ref SerializationMapping mapping)
    {
        int count = SnapshotTables.RowCount(current, table);
        uint[]? ids = SnapshotTables.Ids(current, table);
        FullSnapshotCodec.CheckColumn(ids, count, "row ids");
        int baseCount = SnapshotTables.RowCount(baseline, table);
        uint[]? baseIds = SnapshotTables.Ids(baseline, table);
        if (SnapshotTables.OwnedRowsOnly(table))
        {
            mapping.SetComponentListsOwned(ids, count, baseIds, baseCount);
        }
        else
        {
            mapping.SetComponentLists(ids, count, baseIds, baseCount);
        }

        if (count == 0)
        {
            mapping.WriteHeader(p, 0);
            return;
        }

        int[] indexes = mapping.Indexes;
        int[] diff = mapping.Diff;
        int[] updated = mapping.Updated;
        int listed = 0;
        for (int r = 0; r < count; r++)
        {
            if (indexes[r] < 0)
            {
                continue;
            }

            int j = diff[r];
            if (j < 0 || SnapshotTables.FieldsDiffer(current, r, baseline, table, j))
            {
                updated[listed++] = r;
            }
        }

        if (!mapping.WriteHeader(p, listed))
        {
            return;
        }

        for (int k = 0; k < listed; k++)
        {
            SnapshotTables.WriteFields(p, current, table, updated[k]);
        }
    }

    private static void ReadTable(Snapshot s, Snapshot baseline, BitUnpacker u, ReplicatedTable table, ref SerializationMapping mapping)
    {
        ref int rowCount = ref SnapshotTables.RowCount(s, table);
        rowCount = 0;
        int rows = mapping.ReadHeader(u, ref SnapshotTables.Ids(s, table), SnapshotTables.Ids(baseline, table), SnapshotTables.RowCount(baseline, table));
        SnapshotTables.ResizeData(s, table, rows);
        int[] indexes = mapping.Indexes;
        for (int k = 0; k < rows; k++)
        {
            int j = indexes[k];
            if (j < 0)
            {
                SnapshotTables.ReadFields(u, s, table, k);
            }
            else
            {
                SnapshotTables.CopyFields(s, k, baseline, table, j);
            }
        }

        rowCount = rows;
    }

    // The first index in [from, to) whose id is not below `id`, by bisection.
    private static int LowerBound(uint[] ids, int from, int to, uint id)
    {
        int low = from;
        int high = to;
        while (low < high)
        {
            int mid = low + ((high - low) >> 1);
            if (ids[mid] < id)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTooManyStrings(int count) =>
        throw new BitStreamException($"{count} texts are new since the baseline; a delta carries at most {MaxDeltaStrings}.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTooManyRemoved(int removed, int baseCount) =>
        throw new BitStreamException($"A delta removes {removed} instances from a baseline of {baseCount}.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTruncatedInstances(int removed, int added, int bitsRemaining) =>
        throw new BitStreamException($"A delta removing {removed} and adding {added} instances cannot fit in the {bitsRemaining} bits left.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadRemovedIndex(int index, int next, int baseCount) =>
        throw new BitStreamException($"Removed baseline index {index} is not ascending from {next} below the baseline count {baseCount}.");
}
