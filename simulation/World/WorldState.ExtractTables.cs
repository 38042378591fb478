using System.Numerics;
using Korframe.Ecs;

namespace Tolvane.Simulation;

// One extraction per replicated table: its rows of networked instances into the snapshot's columns.
public sealed partial class WorldState
{
    private void ExtractCharacterBehaviour(Snapshot to)
    {
        IRefTable<CharacterBehaviour> table = GetRefTable<CharacterBehaviour>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.CharacterBehaviourIds, m);
        SnapshotArrays.Resize(ref to.CharacterBehaviourSettingsIdData, m);
        uint[] ids = to.CharacterBehaviourIds!;
        uint[] colSettingsId = to.CharacterBehaviourSettingsIdData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            CharacterBehaviour row = table.ComponentAt(r);
            colSettingsId[k] = row.SettingsId;
        }

        to.CharacterBehaviourCount = m;
    }

    private void ExtractCrownBehaviour(Snapshot to)
    {
        IRefTable<CrownBehaviour> table = GetRefTable<CrownBehaviour>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.CrownBehaviourIds, m);
        SnapshotArrays.Resize(ref to.CrownBehaviourLevelData, m);
        uint[] ids = to.CrownBehaviourIds!;
        int[] colLevel = to.CrownBehaviourLevelData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            CrownBehaviour row = table.ComponentAt(r);
            colLevel[k] = row.Level;
        }

        to.CrownBehaviourCount = m;
    }

    private void ExtractDeathCircleComponent(Snapshot to)
    {
        ITable<DeathCircleComponent> table = GetTable<DeathCircleComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.DeathCircleComponentIds, m);
        SnapshotArrays.Resize(ref to.DeathCircleComponentIndexData, m);
        SnapshotArrays.Resize(ref to.DeathCircleComponentCurrentRadiusData, m);
        SnapshotArrays.Resize(ref to.DeathCircleComponentDamageData, m);
        SnapshotArrays.Resize(ref to.DeathCircleComponentCurrentCenterData, m);
        uint[] ids = to.DeathCircleComponentIds!;
        int[] colIndex = to.DeathCircleComponentIndexData!;
        float[] colCurrentRadius = to.DeathCircleComponentCurrentRadiusData!;
        float[] colDamage = to.DeathCircleComponentDamageData!;
        Vector3[] colCurrentCenter = to.DeathCircleComponentCurrentCenterData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref DeathCircleComponent row = ref table.ComponentAt(r);
            colIndex[k] = row.Index;
            colCurrentRadius[k] = row.CurrentRadius;
            colDamage[k] = row.Damage;
            colCurrentCenter[k] = row.CurrentCenter;
        }

        to.DeathCircleComponentCount = m;
    }

    private void ExtractHealComponent(Snapshot to)
    {
        ITable<HealComponent> table = GetTable<HealComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.HealComponentIds, m);
        SnapshotArrays.Resize(ref to.HealComponentValueData, m);
        uint[] ids = to.HealComponentIds!;
        float[] colValue = to.HealComponentValueData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref HealComponent row = ref table.ComponentAt(r);
            colValue[k] = row.Value;
        }

        to.HealComponentCount = m;
    }

    private void ExtractHealthComponent(Snapshot to)
    {
        ITable<HealthComponent> table = GetTable<HealthComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.HealthComponentIds, m);
        SnapshotArrays.Resize(ref to.HealthComponentHpData, m);
        SnapshotArrays.Resize(ref to.HealthComponentMaxHpData, m);
        uint[] ids = to.HealthComponentIds!;
        float[] colHp = to.HealthComponentHpData!;
        float[] colMaxHp = to.HealthComponentMaxHpData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref HealthComponent row = ref table.ComponentAt(r);
            colHp[k] = row.Hp;
            colMaxHp[k] = row.MaxHp;
        }

        to.HealthComponentCount = m;
    }

    private void ExtractInputCapture(Snapshot to)
    {
        IRefTable<InputCapture> table = GetRefTable<InputCapture>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.InputCaptureIds, m);
        SnapshotArrays.Resize(ref to.InputCaptureControllerData, m);
        uint[] ids = to.InputCaptureIds!;
        uint[] colController = to.InputCaptureControllerData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            InputCapture row = table.ComponentAt(r);
            colController[k] = row.Controller;
        }

        to.InputCaptureCount = m;
    }

    private void ExtractLevelComponent(Snapshot to)
    {
        ITable<LevelComponent> table = GetTable<LevelComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.LevelComponentIds, m);
        SnapshotArrays.Resize(ref to.LevelComponentLevelData, m);
        uint[] ids = to.LevelComponentIds!;
        int[] colLevel = to.LevelComponentLevelData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref LevelComponent row = ref table.ComponentAt(r);
            colLevel[k] = row.Level;
        }

        to.LevelComponentCount = m;
    }

    private void ExtractManaComponent(Snapshot to)
    {
        ITable<ManaComponent> table = GetTable<ManaComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.ManaComponentIds, m);
        SnapshotArrays.Resize(ref to.ManaComponentManaData, m);
        SnapshotArrays.Resize(ref to.ManaComponentMaxManaData, m);
        SnapshotArrays.Resize(ref to.ManaComponentRegenNextTimeData, m);
        uint[] ids = to.ManaComponentIds!;
        float[] colMana = to.ManaComponentManaData!;
        float[] colMaxMana = to.ManaComponentMaxManaData!;
        float[] colRegenNextTime = to.ManaComponentRegenNextTimeData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref ManaComponent row = ref table.ComponentAt(r);
            colMana[k] = row.Mana;
            colMaxMana[k] = row.MaxMana;
            colRegenNextTime[k] = row.RegenNextTime;
        }

        to.ManaComponentCount = m;
    }

    private void ExtractMatchFinishComponent(Snapshot to)
    {
        ITable<MatchFinishComponent> table = GetTable<MatchFinishComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.MatchFinishComponentIds, m);
        SnapshotArrays.Resize(ref to.MatchFinishComponentPlaceData, m);
        uint[] ids = to.MatchFinishComponentIds!;
        uint[] colPlace = to.MatchFinishComponentPlaceData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref MatchFinishComponent row = ref table.ComponentAt(r);
            colPlace[k] = row.Place;
        }

        to.MatchFinishComponentCount = m;
    }

    private void ExtractMissionAttemptComponent(Snapshot to)
    {
        ITable<MissionAttemptComponent> table = GetTable<MissionAttemptComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.MissionAttemptComponentIds, m);
        SnapshotArrays.Resize(ref to.MissionAttemptComponentSuccessData, m);
        SnapshotArrays.Resize(ref to.MissionAttemptComponentNotEnoughManaData, m);
        uint[] ids = to.MissionAttemptComponentIds!;
        int[] colSuccess = to.MissionAttemptComponentSuccessData!;
        int[] colNotEnoughMana = to.MissionAttemptComponentNotEnoughManaData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref MissionAttemptComponent row = ref table.ComponentAt(r);
            colSuccess[k] = row.Success;
            colNotEnoughMana[k] = row.NotEnoughMana;
        }

        to.MissionAttemptComponentCount = m;
    }

    private void ExtractNameComponent(Snapshot to)
    {
        ITable<NameComponent> table = GetTable<NameComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.NameComponentIds, m);
        SnapshotArrays.Resize(ref to.NameComponentNameData, m);
        uint[] ids = to.NameComponentIds!;
        string?[] colName = to.NameComponentNameData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref NameComponent row = ref table.ComponentAt(r);
            colName[k] = row.Name;
        }

        to.NameComponentCount = m;
    }

    private void ExtractNeutralSquadRespawnComponent(Snapshot to)
    {
        ITable<NeutralSquadRespawnComponent> table = GetTable<NeutralSquadRespawnComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.NeutralSquadRespawnComponentIds, m);
        SnapshotArrays.Resize(ref to.NeutralSquadRespawnComponentSpawnNextTimeData, m);
        SnapshotArrays.Resize(ref to.NeutralSquadRespawnComponentDurationData, m);
        uint[] ids = to.NeutralSquadRespawnComponentIds!;
        float[] colSpawnNextTime = to.NeutralSquadRespawnComponentSpawnNextTimeData!;
        float[] colDuration = to.NeutralSquadRespawnComponentDurationData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref NeutralSquadRespawnComponent row = ref table.ComponentAt(r);
            colSpawnNextTime[k] = row.SpawnNextTime;
            colDuration[k] = row.Duration;
        }

        to.NeutralSquadRespawnComponentCount = m;
    }

    private void ExtractOwnerComponent(Snapshot to)
    {
        ITable<OwnerComponent> table = GetTable<OwnerComponent>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.OwnerComponentIds, m);
        SnapshotArrays.Resize(ref to.OwnerComponentEntityIdData, m);
        uint[] ids = to.OwnerComponentIds!;
        uint[] colEntityId = to.OwnerComponentEntityIdData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref OwnerComponent row = ref table.ComponentAt(r);
            colEntityId[k] = row.EntityId;
        }

        to.OwnerComponentCount = m;
    }

    private void ExtractKfPosition(Snapshot to)
    {
        ITable<KfPosition> table = GetTable<KfPosition>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.KfPositionIds, m);
        SnapshotArrays.Resize(ref to.KfPositionValData, m);
        uint[] ids = to.KfPositionIds!;
        Vector3[] colVal = to.KfPositionValData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref KfPosition row = ref table.ComponentAt(r);
            colVal[k] = row.Val;
        }

        to.KfPositionCount = m;
    }

    private void ExtractKfRotation(Snapshot to)
    {
        ITable<KfRotation> table = GetTable<KfRotation>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.KfRotationIds, m);
        SnapshotArrays.Resize(ref to.KfRotationValData, m);
        uint[] ids = to.KfRotationIds!;
        Quaternion[] colVal = to.KfRotationValData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref KfRotation row = ref table.ComponentAt(r);
            colVal[k] = row.Val;
        }

        to.KfRotationCount = m;
    }

    private void ExtractPickupTimers(Snapshot to)
    {
        ITable<PickupTimers> table = GetTable<PickupTimers>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.PickupTimersIds, m);
        SnapshotArrays.Resize(ref to.PickupTimersPickupTickData, m);
        SnapshotArrays.Resize(ref to.PickupTimersTimerTargetsData, m);
        uint[] ids = to.PickupTimersIds!;
        uint[]?[] colPickupTick = to.PickupTimersPickupTickData!;
        uint[]?[] colTimerTargets = to.PickupTimersTimerTargetsData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref PickupTimers row = ref table.ComponentAt(r);
            colPickupTick[k] = CopyInto(colPickupTick[k], row.PickupTick);
            colTimerTargets[k] = CopyInto(colTimerTargets[k], row.TimerTargets);
        }

        to.PickupTimersCount = m;
    }

    private void ExtractSlots(Snapshot to)
    {
        ITable<Slots> table = GetTable<Slots>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.SlotsIds, m);
        SnapshotArrays.Resize(ref to.SlotsSlotSquadAssociationData, m);
        uint[] ids = to.SlotsIds!;
        uint[]?[] colSlotSquadAssociation = to.SlotsSlotSquadAssociationData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            ref Slots row = ref table.ComponentAt(r);
            colSlotSquadAssociation[k] = CopyInto(colSlotSquadAssociation[k], row.SlotSquadAssociation);
        }

        to.SlotsCount = m;
    }

    private void ExtractSquadBehaviour(Snapshot to)
    {
        IRefTable<SquadBehaviour> table = GetRefTable<SquadBehaviour>();
        int m = IntersectInstances(table);
        SnapshotArrays.Resize(ref to.SquadBehaviourIds, m);
        SnapshotArrays.Resize(ref to.SquadBehaviourSettingsIdData, m);
        SnapshotArrays.Resize(ref to.SquadBehaviourViewRadiusData, m);
        SnapshotArrays.Resize(ref to.SquadBehaviourSyncStateData, m);
        SnapshotArrays.Resize(ref to.SquadBehaviourAssociationSlotIndexData, m);
        uint[] ids = to.SquadBehaviourIds!;
        uint[] colSettingsId = to.SquadBehaviourSettingsIdData!;
        float[] colViewRadius = to.SquadBehaviourViewRadiusData!;
        uint[] colSyncState = to.SquadBehaviourSyncStateData!;
        uint[] colAssociationSlotIndex = to.SquadBehaviourAssociationSlotIndexData!;
        int[] rows = _instanceList!;
        for (int k = 0; k < m; k++)
        {
            int r = rows[k];
            ids[k] = table.EntityAt(r).Id;
            SquadBehaviour row = table.ComponentAt(r);
            colSettingsId[k] = row.SettingsId;
            colViewRadius[k] = row.ViewRadius;
            colSyncState[k] = row.SyncState;
            colAssociationSlotIndex[k] = row.AssociationSlotIndex;
        }

        to.SquadBehaviourCount = m;
    }
}
