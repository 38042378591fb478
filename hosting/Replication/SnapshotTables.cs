using System.Runtime.CompilerServices;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

/// <summary>
/// Column access to the replicated tables of a <see cref="Snapshot"/> by wire position (generated from their one
/// declaration, ReplicatedTables in the simulation project), so the full and delta codecs
/// walk every table with one loop. Every member is allocation-free except the column growth in <see cref="Resize"/>.
/// </summary>
internal static partial class SnapshotTables
{
    private const int IdBits = 32;

    /// <summary>The fewest bits one row of a full body takes: its 32-bit id and <see cref="MinFieldBits"/>.</summary>
    public static int MinFullRowBits(ReplicatedTable table) => IdBits + MinFieldBits(table);

    /// <summary>
    /// Grows the row ids and every data column of <paramref name="table"/> to at least <paramref name="size"/> rows by the
    /// column growth rule (multiples of 32, contents not kept when replaced).
    /// </summary>
    public static void Resize(Snapshot s, ReplicatedTable table, int size)
    {
        SerializationMapping.ArrayResize(ref Ids(s, table), size);
        ResizeData(s, table, size);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ref T ThrowBadTable<T>(ReplicatedTable table) =>
        throw new ArgumentOutOfRangeException(nameof(table), table, "Not a replicated table.");
}
