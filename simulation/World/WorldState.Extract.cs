using Korframe.Ecs;

namespace Tolvane.Simulation;

// Snapshot extraction: the instance list, then the 18 replicated tables in their fixed order, each compacted and
// merged with the instance list so only rows of networked instances travel.
public sealed partial class WorldState
{
    /// <summary>
    /// Creates the 18 replicated tables in their fixed order (those that exist already are kept). Called once by the
    /// constructor, after the systems were built.
    /// </summary>
    public void AllocStorage()
    {
        _ = GetRefTable<CharacterBehaviour>();
        _ = GetRefTable<CrownBehaviour>();
        _ = GetTable<DeathCircleComponent>();
        _ = GetTable<HealComponent>();
        _ = GetTable<HealthComponent>();
        _ = GetRefTable<InputCapture>();
        _ = GetTable<LevelComponent>();
        _ = GetTable<ManaComponent>();
        _ = GetTable<MatchFinishComponent>();
        _ = GetTable<MissionAttemptComponent>();
        _ = GetTable<NameComponent>();
        _ = GetTable<NeutralSquadRespawnComponent>();
        _ = GetTable<OwnerComponent>();
        _ = GetTable<KfPosition>();
        _ = GetTable<KfRotation>();
        _ = GetTable<PickupTimers>();
        _ = GetTable<Slots>();
        _ = GetRefTable<SquadBehaviour>();
    }

    /// <summary>
    /// Fills <paramref name="to"/> from the world: the instance list (every <see cref="InstanceDescriptor"/> row, in row
    /// order) and, for each replicated table after compaction, the rows whose entity is an instance, ascending by id.
    /// The arrays of <see cref="PickupTimers"/> and <see cref="Slots"/> are copied into arrays the snapshot owns, so the
    /// snapshot keeps the values of its own tick. Reuses the snapshot's arrays; allocates only when one must grow and
    /// for array rows whose length changed.
    /// </summary>
    public void ExtractState(Snapshot to)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.CharacterBehaviourCount = 0;
        to.CrownBehaviourCount = 0;
        to.DeathCircleComponentCount = 0;
        to.HealComponentCount = 0;
        to.HealthComponentCount = 0;
        to.InputCaptureCount = 0;
        to.LevelComponentCount = 0;
        to.ManaComponentCount = 0;
        to.MatchFinishComponentCount = 0;
        to.MissionAttemptComponentCount = 0;
        to.NameComponentCount = 0;
        to.NeutralSquadRespawnComponentCount = 0;
        to.OwnerComponentCount = 0;
        to.KfPositionCount = 0;
        to.KfRotationCount = 0;
        to.PickupTimersCount = 0;
        to.SlotsCount = 0;
        to.SquadBehaviourCount = 0;

        ITable<InstanceDescriptor> descriptors = Descriptors;
        int n = descriptors.Count;
        SnapshotArrays.Resize(ref to.InstanceIds, n);
        SnapshotArrays.Resize(ref to.InstanceTypes, n);
        SnapshotArrays.Resize(ref to.InstanceOwners, n);
        SnapshotArrays.Resize(ref _instanceList, n);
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
        ExtractCharacterBehaviour(to);
        ExtractCrownBehaviour(to);
        ExtractDeathCircleComponent(to);
        ExtractHealComponent(to);
        ExtractHealthComponent(to);
        ExtractInputCapture(to);
        ExtractLevelComponent(to);
        ExtractManaComponent(to);
        ExtractMatchFinishComponent(to);
        ExtractMissionAttemptComponent(to);
        ExtractNameComponent(to);
        ExtractNeutralSquadRespawnComponent(to);
        ExtractOwnerComponent(to);
        ExtractKfPosition(to);
        ExtractKfRotation(to);
        ExtractPickupTimers(to);
        ExtractSlots(to);
        ExtractSquadBehaviour(to);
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
    // _instanceList, so it is valid until the next table is extracted.
    private ReadOnlySpan<int> ExtractIds(ITable table, ref uint[]? ids)
    {
        int m = IntersectInstances(table);
        uint[] column = Column(ref ids, m);
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            column[k] = table.EntityAt(rows[k]).Id;
        }

        return rows.AsSpan(0, m);
    }

    // A snapshot column that holds at least size values (the capacity rule of SnapshotArrays.Resize).
    private static T[] Column<T>(ref T[]? column, int size)
    {
        SnapshotArrays.Resize(ref column, size);
        return column!;
    }

    // A snapshot-owned copy of a row's array; the snapshot's old array is reused when its length matches.
    private static uint[]? CopyInto(uint[]? held, uint[]? source)
    {
        if (source is null)
        {
            return null;
        }

        uint[] target = held is not null && held.Length == source.Length ? held : new uint[source.Length];
        Array.Copy(source, target, source.Length);
        return target;
    }
}
