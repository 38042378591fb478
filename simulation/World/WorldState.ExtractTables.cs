/*
 * Copies replicated component tables of the world into parallel arrays of a Snapshot, one array
 * for the entity ids and one for each copied field, keeping only the rows whose entity is a
 * networked instance. Each method takes the same path: ExtractIds compacts the table and lists the
 * matching row numbers, Column sizes the field arrays, a loop copies slot by slot, and the row
 * count is stored. ExtractState must have sized the shared _instanceList before, because the row
 * numbers are written there. Slot k belongs to the same entity in all columns of one table, and
 * the slots ascend by entity id.
 */
using System.Numerics;
using Korframe.Ecs;

namespace Tolvane.Simulation;

// One extraction per replicated table: its rows of networked instances into the snapshot's columns.
public sealed partial class WorldState
{
    private void ExtractCharacterBehaviour(Snapshot to)
    {
        IRefTable<CharacterBehaviour> table = GetRefTable<CharacterBehaviour>();
        // With table entities 4, 7 and 9 and instances 2, 4 and 9, the merge returns rows 0 and 2
        // and the id column starts with 4 and 9. The loop then fills slots 0 and 1 from those two
        // rows, and the count becomes 2.
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.CharacterBehaviourIds);
        int m = rows.Length;
        // Column has to come after ExtractIds, which sets the _columnRows it sizes by; called
        // earlier, it would use the capacity of the table extracted before. The array is usually
        // longer than m, so its Length says nothing about the number of rows.
        uint[] colSettingsId = Column(ref to.CharacterBehaviourSettingsIdData, m);
        for (int k = 0; k < m; k++)
        {
            // A ref table hands out the behaviour object itself, so a plain local is enough here.
            // The value tables further down use a ref local, which reads the struct in place
            // instead of copying it whole.
            CharacterBehaviour row = table.ComponentAt(rows[k]);
            colSettingsId[k] = row.SettingsId;
        }

        // Slots from m onwards can still hold values of an earlier extraction, since the arrays
        // are reused and not cleared. Readers have to stop at this count.
        to.CharacterBehaviourCount = m;
    }

    private void ExtractCrownBehaviour(Snapshot to)
    {
        IRefTable<CrownBehaviour> table = GetRefTable<CrownBehaviour>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.CrownBehaviourIds);
        int m = rows.Length;
        // When no row matches, m is 0 and the loop does nothing, but the column still gets the
        // table's capacity, so rows that appear later find it ready.
        int[] colLevel = Column(ref to.CrownBehaviourLevelData, m);
        for (int k = 0; k < m; k++)
        {
            CrownBehaviour row = table.ComponentAt(rows[k]);
            colLevel[k] = row.Level;
        }

        to.CrownBehaviourCount = m;
    }

    private void ExtractDeathCircleComponent(Snapshot to)
    {
        ITable<DeathCircleComponent> table = GetTable<DeathCircleComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.DeathCircleComponentIds);
        int m = rows.Length;
        int[] colIndex = Column(ref to.DeathCircleComponentIndexData, m);
        float[] colCurrentRadius = Column(ref to.DeathCircleComponentCurrentRadiusData, m);
        float[] colDamage = Column(ref to.DeathCircleComponentDamageData, m);
        Vector3[] colCurrentCenter = Column(ref to.DeathCircleComponentCurrentCenterData, m);
        for (int k = 0; k < m; k++)
        {
            // The index is the row number in the compacted table, not k. The two differ as soon as
            // a row without an instance lies before this one, so nothing may add, delete or
            // compact rows of this table between ExtractIds and the end of the loop.
            ref DeathCircleComponent row = ref table.ComponentAt(rows[k]);
            colIndex[k] = row.Index;
            colCurrentRadius[k] = row.CurrentRadius;
            colDamage[k] = row.Damage;
            // Vector3 is a value type, so the assignment copies its components and later changes
            // in the world do not reach the snapshot.
            colCurrentCenter[k] = row.CurrentCenter;
        }

        to.DeathCircleComponentCount = m;
    }

    private void ExtractHealComponent(Snapshot to)
    {
        ITable<HealComponent> table = GetTable<HealComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.HealComponentIds);
        int m = rows.Length;
        float[] colValue = Column(ref to.HealComponentValueData, m);
        for (int k = 0; k < m; k++)
        {
            ref HealComponent row = ref table.ComponentAt(rows[k]);
            colValue[k] = row.Value;
        }

        to.HealComponentCount = m;
    }

    private void ExtractHealthComponent(Snapshot to)
    {
        ITable<HealthComponent> table = GetTable<HealthComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.HealthComponentIds);
        int m = rows.Length;
        float[] colHp = Column(ref to.HealthComponentHpData, m);
        float[] colMaxHp = Column(ref to.HealthComponentMaxHpData, m);
        for (int k = 0; k < m; k++)
        {
            // Both fields are read from the same row in one pass, which keeps the pair at slot k
            // consistent with the id at slot k.
            ref HealthComponent row = ref table.ComponentAt(rows[k]);
            colHp[k] = row.Hp;
            colMaxHp[k] = row.MaxHp;
        }

        to.HealthComponentCount = m;
    }

    private void ExtractInputCapture(Snapshot to)
    {
        IRefTable<InputCapture> table = GetRefTable<InputCapture>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.InputCaptureIds);
        int m = rows.Length;
        uint[] colController = Column(ref to.InputCaptureControllerData, m);
        for (int k = 0; k < m; k++)
        {
            InputCapture row = table.ComponentAt(rows[k]);
            // Only the entity that carries the row was matched with the instance list. The
            // controller value is copied as it stands, without a check that it names an instance
            // too.
            colController[k] = row.Controller;
        }

        to.InputCaptureCount = m;
    }

    private void ExtractLevelComponent(Snapshot to)
    {
        ITable<LevelComponent> table = GetTable<LevelComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.LevelComponentIds);
        int m = rows.Length;
        int[] colLevel = Column(ref to.LevelComponentLevelData, m);
        for (int k = 0; k < m; k++)
        {
            ref LevelComponent row = ref table.ComponentAt(rows[k]);
            colLevel[k] = row.Level;
        }

        to.LevelComponentCount = m;
    }

    private void ExtractManaComponent(Snapshot to)
    {
        ITable<ManaComponent> table = GetTable<ManaComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.ManaComponentIds);
        int m = rows.Length;
        float[] colMana = Column(ref to.ManaComponentManaData, m);
        float[] colMaxMana = Column(ref to.ManaComponentMaxManaData, m);
        float[] colRegenNextTime = Column(ref to.ManaComponentRegenNextTimeData, m);
        for (int k = 0; k < m; k++)
        {
            ref ManaComponent row = ref table.ComponentAt(rows[k]);
            colMana[k] = row.Mana;
            colMaxMana[k] = row.MaxMana;
            colRegenNextTime[k] = row.RegenNextTime;
        }

        to.ManaComponentCount = m;
    }

    private void ExtractMatchFinishComponent(Snapshot to)
    {
        ITable<MatchFinishComponent> table = GetTable<MatchFinishComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.MatchFinishComponentIds);
        int m = rows.Length;
        uint[] colPlace = Column(ref to.MatchFinishComponentPlaceData, m);
        for (int k = 0; k < m; k++)
        {
            ref MatchFinishComponent row = ref table.ComponentAt(rows[k]);
            colPlace[k] = row.Place;
        }

        to.MatchFinishComponentCount = m;
    }

    private void ExtractMissionAttemptComponent(Snapshot to)
    {
        ITable<MissionAttemptComponent> table = GetTable<MissionAttemptComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.MissionAttemptComponentIds);
        int m = rows.Length;
        int[] colSuccess = Column(ref to.MissionAttemptComponentSuccessData, m);
        int[] colNotEnoughMana = Column(ref to.MissionAttemptComponentNotEnoughManaData, m);
        for (int k = 0; k < m; k++)
        {
            ref MissionAttemptComponent row = ref table.ComponentAt(rows[k]);
            colSuccess[k] = row.Success;
            colNotEnoughMana[k] = row.NotEnoughMana;
        }

        to.MissionAttemptComponentCount = m;
    }

    private void ExtractNameComponent(Snapshot to)
    {
        ITable<NameComponent> table = GetTable<NameComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.NameComponentIds);
        int m = rows.Length;
        string?[] colName = Column(ref to.NameComponentNameData, m);
        for (int k = 0; k < m; k++)
        {
            ref NameComponent row = ref table.ComponentAt(rows[k]);
            // Copying the reference is enough here, unlike for the array fields of PickupTimers
            // and Slots: a string cannot change, so the snapshot keeps this tick's text even if
            // the component gets another one. A null name travels as null.
            colName[k] = row.Name;
        }

        to.NameComponentCount = m;
    }

    private void ExtractNeutralSquadRespawnComponent(Snapshot to)
    {
        ITable<NeutralSquadRespawnComponent> table = GetTable<NeutralSquadRespawnComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.NeutralSquadRespawnComponentIds);
        int m = rows.Length;
        float[] colSpawnNextTime = Column(ref to.NeutralSquadRespawnComponentSpawnNextTimeData, m);
        float[] colDuration = Column(ref to.NeutralSquadRespawnComponentDurationData, m);
        for (int k = 0; k < m; k++)
        {
            ref NeutralSquadRespawnComponent row = ref table.ComponentAt(rows[k]);
            colSpawnNextTime[k] = row.SpawnNextTime;
            colDuration[k] = row.Duration;
        }

        to.NeutralSquadRespawnComponentCount = m;
    }

    private void ExtractOwnerComponent(Snapshot to)
    {
        ITable<OwnerComponent> table = GetTable<OwnerComponent>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.OwnerComponentIds);
        int m = rows.Length;
        uint[] colEntityId = Column(ref to.OwnerComponentEntityIdData, m);
        for (int k = 0; k < m; k++)
        {
            ref OwnerComponent row = ref table.ComponentAt(rows[k]);
            // The merge filtered by the entity that has this component, not by the id stored in
            // it, so the copied id can refer to an entity that has no row in the instance list.
            colEntityId[k] = row.EntityId;
        }

        to.OwnerComponentCount = m;
    }

    private void ExtractKfPosition(Snapshot to)
    {
        ITable<KfPosition> table = GetTable<KfPosition>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.KfPositionIds);
        int m = rows.Length;
        Vector3[] colVal = Column(ref to.KfPositionValData, m);
        for (int k = 0; k < m; k++)
        {
            ref KfPosition row = ref table.ComponentAt(rows[k]);
            colVal[k] = row.Val;
        }

        to.KfPositionCount = m;
    }

    private void ExtractKfRotation(Snapshot to)
    {
        ITable<KfRotation> table = GetTable<KfRotation>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.KfRotationIds);
        int m = rows.Length;
        Quaternion[] colVal = Column(ref to.KfRotationValData, m);
        for (int k = 0; k < m; k++)
        {
            ref KfRotation row = ref table.ComponentAt(rows[k]);
            colVal[k] = row.Val;
        }

        to.KfRotationCount = m;
    }

    private void ExtractPickupTimers(Snapshot to)
    {
        ITable<PickupTimers> table = GetTable<PickupTimers>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.PickupTimersIds);
        int m = rows.Length;
        // The elements are arrays, so the column holds references that survive from one extraction
        // to the next. CopyInto relies on these leftovers, including those past m, to avoid
        // allocating.
        uint[]?[] colPickupTick = Column(ref to.PickupTimersPickupTickData, m);
        uint[]?[] colTimerTargets = Column(ref to.PickupTimersTimerTargetsData, m);
        for (int k = 0; k < m; k++)
        {
            ref PickupTimers row = ref table.ComponentAt(rows[k]);
            // Rows must be handled in ascending k, because CopyInto looks for a spare array only
            // below the current slot and so never takes one already filled in this pass. If the
            // column holds lengths 3 and 4 and the first row has left, slot 0 now needs length 4:
            // it takes the array of slot 1 and leaves the one of length 3 there.
            CopyInto(colPickupTick, k, row.PickupTick);
            // The two arrays of a row go through separate columns, so their lengths need not match
            // and either can be null.
            CopyInto(colTimerTargets, k, row.TimerTargets);
        }

        to.PickupTimersCount = m;
    }

    private void ExtractSlots(Snapshot to)
    {
        ITable<Slots> table = GetTable<Slots>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.SlotsIds);
        int m = rows.Length;
        uint[]?[] colSlotSquadAssociation = Column(ref to.SlotsSlotSquadAssociationData, m);
        for (int k = 0; k < m; k++)
        {
            ref Slots row = ref table.ComponentAt(rows[k]);
            // Assigning the reference instead would let later writes to the world's array show up
            // in a snapshot already taken. A null array stores null and drops the array the slot
            // held.
            CopyInto(colSlotSquadAssociation, k, row.SlotSquadAssociation);
        }

        to.SlotsCount = m;
    }

    private void ExtractSquadBehaviour(Snapshot to)
    {
        IRefTable<SquadBehaviour> table = GetRefTable<SquadBehaviour>();
        ReadOnlySpan<int> rows = ExtractIds(table, ref to.SquadBehaviourIds);
        int m = rows.Length;
        uint[] colSettingsId = Column(ref to.SquadBehaviourSettingsIdData, m);
        float[] colViewRadius = Column(ref to.SquadBehaviourViewRadiusData, m);
        uint[] colSyncState = Column(ref to.SquadBehaviourSyncStateData, m);
        uint[] colAssociationSlotIndex = Column(ref to.SquadBehaviourAssociationSlotIndexData, m);
        for (int k = 0; k < m; k++)
        {
            // The object belongs to the world and goes on changing with later ticks, so its fields
            // are copied out now and the snapshot keeps no reference to it.
            SquadBehaviour row = table.ComponentAt(rows[k]);
            colSettingsId[k] = row.SettingsId;
            colViewRadius[k] = row.ViewRadius;
            colSyncState[k] = row.SyncState;
            colAssociationSlotIndex[k] = row.AssociationSlotIndex;
        }

        to.SquadBehaviourCount = m;
    }
}
