using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Korframe.Net;
using Korframe.Net.Pools;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

// Full snapshot body, after the message header:
//
//   string table    16-bit count, then every text as 8-bit UTF-8 byte count and bytes, in number order
//   instances       32-bit count, then per instance: 32-bit entity id, 32-bit type string number (owners stay home)
//   18 tables       in wire order: 32-bit row count, then per row: 32-bit entity id and the row's fields
//                   (see SnapshotTables.Rows.cs); the input-capture table carries only the receiving client's rows
//
// An empty snapshot after the string table and instance list is 18 x 32 bits.

/// <summary>
/// Writer and reader of the full snapshot body. The writer allocates nothing per message apart from texts new to the
/// shared string table; the reader reuses the snapshot's columns and grows them in steps of 32. Every count read from
/// the wire is checked against the bits the message still holds before anything is sized for it.
/// </summary>
internal static class FullSnapshotCodec
{
    private const int InstanceBits = 64;

    /// <summary>Writes <paramref name="s"/> in full for the client whose user entity is <paramref name="clientId"/>.</summary>
    public static void Write(Snapshot s, BitPacker p, uint clientId, ArrayPoolWrapper<int> intPool, ArrayPoolWrapper<uint> uintPool)
    {
        int instanceCount = s.InstanceCount;
        CheckInstanceColumns(s);
        RegisterStrings(s);
        StringIntMap map = s.StringMap;
        map.Pack(p);

        uint[] instanceIds = s.InstanceIds ?? Array.Empty<uint>();
        string[] instanceTypes = s.InstanceTypes ?? Array.Empty<string>();
        p.PackUInt32((uint)instanceCount, 32);
        for (int i = 0; i < instanceCount; i++)
        {
            p.PackUInt32(instanceIds[i], 32);
            p.PackUInt32(map[instanceTypes[i]], 32);
        }

        var mapping = default(SerializationMapping);
        try
        {
            mapping.SetEntityList(instanceCount, instanceCount, s.InstanceIds, intPool);
            mapping.GenOwnedEntityList(s.InstanceOwners, clientId, uintPool);
            for (int t = 0; t < SnapshotTables.Count; t++)
            {
                var table = (ReplicatedTable)t;
                int count = SnapshotTables.RowCount(s, table);
                uint[]? ids = SnapshotTables.Ids(s, table);
                CheckColumn(ids, count, "row ids");
                if (SnapshotTables.OwnedRowsOnly(table))
                {
                    int listed = mapping.SetComponentListsOwnedNoDelta(ids, count);
                    int[] rows = mapping.Updated;
                    p.PackUInt32((uint)listed, 32);
                    for (int k = 0; k < listed; k++)
                    {
                        int r = rows[k];
                        p.PackUInt32(ids![r], 32);
                        SnapshotTables.WriteFields(p, s, table, r);
                    }

                    continue;
                }

                p.PackUInt32((uint)count, 32);
                for (int r = 0; r < count; r++)
                {
                    p.PackUInt32(ids![r], 32);
                    SnapshotTables.WriteFields(p, s, table, r);
                }
            }
        }
        finally
        {
            mapping.Dispose();
        }
    }

    /// <summary>
    /// Reads a full body into <paramref name="s"/>, replacing the whole shared string table. Instance owners are left
    /// as they were.
    /// </summary>
    /// <exception cref="BitStreamException">On a truncated or malformed body; <paramref name="s"/> is then undefined.</exception>
    public static void Read(Snapshot s, BitUnpacker u)
    {
        StringIntMap map = s.StringMap;
        map.Unpack(u);
        s.LastStringIndex = (uint)map.Count;

        uint instanceCount = u.UnpackUInt32(32);
        CheckCount(u, instanceCount, InstanceBits, "instance");
        int n = (int)instanceCount;
        SerializationMapping.ArrayResize(ref s.InstanceIds, n);
        SerializationMapping.ArrayResize(ref s.InstanceTypes, n);
        uint[] instanceIds = s.InstanceIds!;
        string[] instanceTypes = s.InstanceTypes!;
        s.InstanceCount = 0;
        uint previous = 0;
        for (int i = 0; i < n; i++)
        {
            uint id = u.UnpackUInt32(32);
            CheckAscending(id, previous, i, "instance");
            instanceIds[i] = id;
            instanceTypes[i] = FieldCodec.ReadString(u, map);
            previous = id;
        }

        s.InstanceCount = n;
        for (int t = 0; t < SnapshotTables.Count; t++)
        {
            var table = (ReplicatedTable)t;
            ref int rowCount = ref SnapshotTables.RowCount(s, table);
            rowCount = 0;
            uint count = u.UnpackUInt32(32);
            CheckCount(u, count, SnapshotTables.MinFullRowBits(table), "row");
            int rows = (int)count;
            SnapshotTables.Resize(s, table, rows);
            uint[] ids = SnapshotTables.Ids(s, table)!;
            previous = 0;
            for (int k = 0; k < rows; k++)
            {
                uint id = u.UnpackUInt32(32);
                CheckAscending(id, previous, k, "row");
                ids[k] = id;
                SnapshotTables.ReadFields(u, s, table, k);
                previous = id;
            }

            rowCount = rows;
        }
    }

    /// <summary>
    /// Registers every instance type name (instance order) and every name (row order) in the shared string table and
    /// records the table's reach in <see cref="Snapshot.LastStringIndex"/>. Allocates only for new texts.
    /// </summary>
    public static void RegisterStrings(Snapshot s)
    {
        StringIntMap map = s.StringMap;
        string[]? types = s.InstanceTypes;
        for (int i = 0; i < s.InstanceCount; i++)
        {
            string? type = types![i];
            if (type is null)
            {
                ThrowNullType(i);
            }

            map.AddString(type);
        }

        SnapshotTables.RegisterStrings(s, map);

        s.LastStringIndex = (uint)map.Count;
    }

    /// <summary>Fails the message unless <paramref name="count"/> items of at least <paramref name="bitsEach"/> bits fit in what is left.</summary>
    public static void CheckCount(BitUnpacker u, uint count, int bitsEach, string what)
    {
        if ((ulong)count * (ulong)bitsEach > (ulong)u.GetBitsRemaining())
        {
            ThrowCountTooLarge(count, what, u.GetBitsRemaining());
        }
    }

    /// <summary>Fails the message unless <paramref name="id"/> is above the previous id of its list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void CheckAscending(uint id, uint previous, int index, string what)
    {
        if ((index > 0 && id <= previous) || id >= int.MaxValue)
        {
            ThrowNotAscending(id, previous, index, what);
        }
    }

    /// <summary>Fails with a clear message when the instance columns are shorter than the instance count.</summary>
    public static void CheckInstanceColumns(Snapshot s)
    {
        CheckColumn(s.InstanceIds, s.InstanceCount, "InstanceIds");
        CheckColumn(s.InstanceTypes, s.InstanceCount, "InstanceTypes");
    }

    /// <summary>Fails with a clear message when a column is shorter than its count.</summary>
    public static void CheckColumn<T>(T[]? column, int count, string what)
    {
        if (count < 0 || (count > 0 && (column is null || column.Length < count)))
        {
            ThrowShortColumn(what, count, column?.Length ?? 0);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowCountTooLarge(uint count, string what, int bitsRemaining) =>
        throw new BitStreamException($"A {what} count of {count} cannot fit in the {bitsRemaining} bits left in the message.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotAscending(uint id, uint previous, int index, string what) =>
        throw new BitStreamException($"The {what} id {id} at index {index} does not ascend from {previous} below 2147483647.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowShortColumn(string what, int count, int length) =>
        throw new InvalidOperationException($"The snapshot counts {count} entries but its {what} column holds {length}.");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNullType(int index) =>
        throw new InvalidOperationException($"Instance {index} of the snapshot has no type name.");
}
