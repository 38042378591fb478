using Korframe.Ecs;

namespace Tolvane.Simulation;

// Snapshot extraction: the instance list, then the replicated tables in their fixed order, each compacted and
// merged with the instance list so only rows of networked instances travel.
public sealed partial class WorldState
{
    /// <summary>
    /// Creates the replicated tables in their fixed order (those that exist already are kept). Called once by the
    /// constructor, after the systems were built.
    /// </summary>
    public void AllocStorage()
    {
        CreateReplicatedTables();
    }

    /// <summary>
    /// Fills <paramref name="to"/> from the world: the instance list (every <see cref="InstanceDescriptor"/> row, in row
    /// order) and, for each replicated table after compaction, the rows whose entity is an instance, ascending by id.
    /// The arrays of <see cref="PickupTimers"/> and <see cref="Slots"/> are copied into arrays the snapshot owns, so the
    /// snapshot keeps the values of its own tick. Reuses the snapshot's arrays, whose columns hold as many rows as the
    /// world's tables can; allocates only when a world table has grown past them and for an array row whose length
    /// no array held in its column has.
    /// </summary>
    public void ExtractState(Snapshot to)
    {
        ArgumentNullException.ThrowIfNull(to);
        ITable<InstanceDescriptor> descriptors = Descriptors;
        int n = descriptors.Count;
        int rows = descriptors.EntityList.Length;
        SnapshotArrays.Resize(ref to.InstanceIds, rows);
        SnapshotArrays.Resize(ref to.InstanceTypes, rows);
        SnapshotArrays.Resize(ref to.InstanceOwners, rows);
        SnapshotArrays.Resize(ref _instanceList, rows);
        uint[] instanceIds = to.InstanceIds!;
        string[] instanceTypes = to.InstanceTypes!;
        uint[] instanceOwners = to.InstanceOwners!;
        for (int i = 0; i < n; i++)
        {
            ref InstanceDescriptor descriptor = ref descriptors.ComponentAt(i);
            instanceIds[i] = descriptors.EntityAt(i).Id;
            instanceTypes[i] = descriptor.InstanceName;
            instanceOwners[i] = descriptor.OwnerClient;
        }

        to.InstanceCount = n;
        ExtractReplicatedTables(to);
    }

    // Records in _instanceList, ascending, the row index in the compacted table of every row whose entity is also an
    // instance; one merge of the two sorted entity lists.
    private int IntersectInstances(ITable table)
    {
        table.RemoveGaps();
        ITable<InstanceDescriptor> descriptors = Descriptors;
        Entity[] rowsOf = table.EntityList;
        Entity[] instances = descriptors.EntityList;
        int rowCount = table.Count;
        int instanceCount = descriptors.Count;
        int[] result = _instanceList!;
        int written = 0;
        int r = 0;
        int i = 0;
        while (r < rowCount && i < instanceCount)
        {
            uint row = rowsOf[r].Id;
            uint instance = instances[i].Id;
            if (row == instance)
            {
                result[written++] = r;
                r++;
                i++;
            }
            else if (row < instance)
            {
                r++;
            }
            else
            {
                i++;
            }
        }

        return written;
    }

    // Compacts the table, keeps its rows of instances and writes their ids into the snapshot's id column (sized to
    // fit); returns the table row behind each column slot, for the caller to copy the fields from. The span views
    // _instanceList, so it is valid until the next table is extracted. The table's columns are then sized to the
    // table's capacity in the world (see Column).
    private ReadOnlySpan<int> ExtractIds(ITable table, ref uint[]? ids)
    {
        int m = IntersectInstances(table);
        _columnRows = table.EntityList.Length;
        uint[] column = Column(ref ids, m);
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            column[k] = table.EntityAt(rows[k]).Id;
        }

        return rows.AsSpan(0, m);
    }

    // A snapshot column that holds at least size values and as many as the world's table can hold rows (the capacity
    // rule of SnapshotArrays.Resize). Sized to the table rather than to its rows of the moment, every snapshot of a
    // ring gets its columns at its first writing and keeps them until the world's own table grows: rows that come
    // later (the first finished user, a wave of neutral squads) then allocate nothing in any of the ring's snapshots.
    private T[] Column<T>(ref T[]? column, int size)
    {
        SnapshotArrays.Resize(ref column, Math.Max(size, _columnRows));
        return column!;
    }

    // Puts into column[row] a snapshot-owned copy of a row's array. The array held there is reused when its length
    // matches; otherwise one of the right length held further down the column is swapped in (when a row leaves, the
    // rows after it move up one place and find their old arrays one place further down). Allocates only when the
    // column holds no array of that length below the row.
    private static void CopyInto(uint[]?[] column, int row, uint[]? source)
    {
        if (source is null)
        {
            column[row] = null;
            return;
        }

        uint[]? target = column[row];
        if (target is null || target.Length != source.Length)
        {
            int spare = SpareOfLength(column, row + 1, source.Length);
            if (spare < 0)
            {
                target = new uint[source.Length];
            }
            else
            {
                target = column[spare]!;
                column[spare] = column[row];
            }

            column[row] = target;
        }

        Array.Copy(source, target, source.Length);
    }

    private static int SpareOfLength(uint[]?[] column, int from, int length)
    {
        for (int i = from; i < column.Length; i++)
        {
            if (column[i] is { } held && held.Length == length)
            {
                return i;
            }
        }

        return -1;
    }
}
