using System.Numerics;
using Korframe.Ecs;

namespace Tolvane.Simulation;

// Snapshot application on a client: mirror the instances, write every listed row, then drop the rows of mirrored
// instances that the snapshot no longer lists.
public sealed partial class WorldState
{
    private uint[]? _mirrored;
    private int _mirroredCount;
    private uint[]? _listed;
    private Entity[]? _listedEntities;

    /// <summary>
    /// Applies <paramref name="s"/> to this world: mirrors its instance list (remote copies made for new instances,
    /// vanished ones destroyed, owners not applied); writes every listed row of the value tables (insert or
    /// overwrite; the arrays of <see cref="PickupTimers"/> and <see cref="Slots"/> copied, never shared with the
    /// snapshot) and the carried fields of the scene components that exist (a <see cref="SquadBehaviour.SyncState"/>
    /// written here adds no change marker); then deletes the value rows of mirrored instances that the snapshot does
    /// not list for that table. Rows of entities that are not mirrored instances are left alone. Last, what the views read
    /// of squads beside the replicated tables is rebuilt from them (hero links, unit counts, cooldowns, stuns).
    /// </summary>
    public void ApplyState(Snapshot s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int instanceCount = s.InstanceCount;
        SyncObjects(instanceCount, s.InstanceIds.AsSpan(0, instanceCount), s.InstanceTypes.AsSpan(0, instanceCount));
        CollectMirrored(s);
        ApplyReplicatedTables(s);
        RestoreMirroredSquads();
    }

    // The local entities of every instance the snapshot lists, sorted: after SyncObjects these are exactly the
    // mirrored instances.
    private void CollectMirrored(Snapshot s)
    {
        int count = s.InstanceCount;
        SnapshotArrays.Resize(ref _mirrored, count);
        uint[] mirrored = _mirrored!;
        uint[] ids = s.InstanceIds ?? [];
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            Entity local = NetToEntity(ids[i]);
            if (local.IsValid)
            {
                mirrored[written++] = local.Id;
            }
        }

        Array.Sort(mirrored, 0, written);
        _mirroredCount = written;
    }

    // The local entity of each of a table's rows in the snapshot, in column order; held in a reused buffer valid until
    // the next call.
    private ReadOnlySpan<Entity> ListedEntities(uint[]? ids, int count)
    {
        SnapshotArrays.Resize(ref _listedEntities, count);
        Entity[] entities = _listedEntities!;
        for (int j = 0; j < count; j++)
        {
            entities[j] = NetToEntity(ids![j]);
        }

        return entities.AsSpan(0, count);
    }

    // Deletes the rows of mirrored instances whose entity the snapshot does not list for this table.
    private void RemoveUnlisted(ITable table, uint[]? ids, int count)
    {
        int rowCount = table.Count;
        if (rowCount == 0)
        {
            return;
        }

        SnapshotArrays.Resize(ref _listed, count);
        uint[] listed = _listed!;
        for (int j = 0; j < count; j++)
        {
            listed[j] = NetToEntity(ids![j]).Id;
        }

        Array.Sort(listed, 0, count);
        uint[] mirrored = _mirrored!;
        for (int r = 0; r < rowCount; r++)
        {
            Entity entity = table.EntityAt(r);
            if (Array.BinarySearch(mirrored, 0, _mirroredCount, entity.Id) < 0)
            {
                continue;
            }

            if (Array.BinarySearch(listed, 0, count, entity.Id) < 0)
            {
                table.Delete(entity);
            }
        }
    }

    private static uint[]? CopyOf(uint[]? source) => source is null ? null : (uint[])source.Clone();
}
