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
        ApplyCharacterBehaviour(s);
        ApplyCrownBehaviour(s);
        ApplyDeathCircleComponent(s);
        ApplyHealComponent(s);
        ApplyHealthComponent(s);
        ApplyInputCapture(s);
        ApplyLevelComponent(s);
        ApplyManaComponent(s);
        ApplyMatchFinishComponent(s);
        ApplyMissionAttemptComponent(s);
        ApplyNameComponent(s);
        ApplyNeutralSquadRespawnComponent(s);
        ApplyOwnerComponent(s);
        ApplyKfPosition(s);
        ApplyKfRotation(s);
        ApplyPickupTimers(s);
        ApplySlots(s);
        ApplySquadBehaviour(s);

        RemoveUnlisted(GetTable<DeathCircleComponent>(), s.DeathCircleComponentIds, s.DeathCircleComponentCount);
        RemoveUnlisted(GetTable<HealComponent>(), s.HealComponentIds, s.HealComponentCount);
        RemoveUnlisted(GetTable<HealthComponent>(), s.HealthComponentIds, s.HealthComponentCount);
        RemoveUnlisted(GetTable<LevelComponent>(), s.LevelComponentIds, s.LevelComponentCount);
        RemoveUnlisted(GetTable<ManaComponent>(), s.ManaComponentIds, s.ManaComponentCount);
        RemoveUnlisted(GetTable<MatchFinishComponent>(), s.MatchFinishComponentIds, s.MatchFinishComponentCount);
        RemoveUnlisted(GetTable<MissionAttemptComponent>(), s.MissionAttemptComponentIds, s.MissionAttemptComponentCount);
        RemoveUnlisted(GetTable<NameComponent>(), s.NameComponentIds, s.NameComponentCount);
        RemoveUnlisted(GetTable<NeutralSquadRespawnComponent>(), s.NeutralSquadRespawnComponentIds, s.NeutralSquadRespawnComponentCount);
        RemoveUnlisted(GetTable<OwnerComponent>(), s.OwnerComponentIds, s.OwnerComponentCount);
        RemoveUnlisted(GetTable<KfPosition>(), s.KfPositionIds, s.KfPositionCount);
        RemoveUnlisted(GetTable<KfRotation>(), s.KfRotationIds, s.KfRotationCount);
        RemoveUnlisted(GetTable<PickupTimers>(), s.PickupTimersIds, s.PickupTimersCount);
        RemoveUnlisted(GetTable<Slots>(), s.SlotsIds, s.SlotsCount);
        RestoreMirroredSquads();
    }

    private void ApplyCharacterBehaviour(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.CharacterBehaviourIds, s.CharacterBehaviourCount);
        IRefTable<CharacterBehaviour> table = GetRefTable<CharacterBehaviour>();
        uint[] colSettingsId = s.CharacterBehaviourSettingsIdData!;
        for (int j = 0; j < listed.Length; j++)
        {
            CharacterBehaviour? component = table.FindComponent(listed[j]);
            if (component is null)
            {
                continue;
            }

            component.SettingsId = colSettingsId[j];
        }
    }

    private void ApplyCrownBehaviour(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.CrownBehaviourIds, s.CrownBehaviourCount);
        IRefTable<CrownBehaviour> table = GetRefTable<CrownBehaviour>();
        int[] colLevel = s.CrownBehaviourLevelData!;
        for (int j = 0; j < listed.Length; j++)
        {
            CrownBehaviour? component = table.FindComponent(listed[j]);
            if (component is null)
            {
                continue;
            }

            component.Level = colLevel[j];
        }
    }

    private void ApplyDeathCircleComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.DeathCircleComponentIds, s.DeathCircleComponentCount);
        ITable<DeathCircleComponent> table = GetTable<DeathCircleComponent>();
        int[] colIndex = s.DeathCircleComponentIndexData!;
        float[] colCurrentRadius = s.DeathCircleComponentCurrentRadiusData!;
        float[] colDamage = s.DeathCircleComponentDamageData!;
        Vector3[] colCurrentCenter = s.DeathCircleComponentCurrentCenterData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new DeathCircleComponent { Index = colIndex[j], CurrentRadius = colCurrentRadius[j], Damage = colDamage[j], CurrentCenter = colCurrentCenter[j] });
        }
    }

    private void ApplyHealComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.HealComponentIds, s.HealComponentCount);
        ITable<HealComponent> table = GetTable<HealComponent>();
        float[] colValue = s.HealComponentValueData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new HealComponent { Value = colValue[j] });
        }
    }

    private void ApplyHealthComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.HealthComponentIds, s.HealthComponentCount);
        ITable<HealthComponent> table = GetTable<HealthComponent>();
        float[] colHp = s.HealthComponentHpData!;
        float[] colMaxHp = s.HealthComponentMaxHpData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new HealthComponent { Hp = colHp[j], MaxHp = colMaxHp[j] });
        }
    }

    private void ApplyInputCapture(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.InputCaptureIds, s.InputCaptureCount);
        IRefTable<InputCapture> table = GetRefTable<InputCapture>();
        uint[] colController = s.InputCaptureControllerData!;
        for (int j = 0; j < listed.Length; j++)
        {
            InputCapture? component = table.FindComponent(listed[j]);
            if (component is null)
            {
                continue;
            }

            component.Controller = colController[j];
        }
    }

    private void ApplyLevelComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.LevelComponentIds, s.LevelComponentCount);
        ITable<LevelComponent> table = GetTable<LevelComponent>();
        int[] colLevel = s.LevelComponentLevelData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new LevelComponent { Level = colLevel[j] });
        }
    }

    private void ApplyManaComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.ManaComponentIds, s.ManaComponentCount);
        ITable<ManaComponent> table = GetTable<ManaComponent>();
        float[] colMana = s.ManaComponentManaData!;
        float[] colMaxMana = s.ManaComponentMaxManaData!;
        float[] colRegenNextTime = s.ManaComponentRegenNextTimeData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new ManaComponent { Mana = colMana[j], MaxMana = colMaxMana[j], RegenNextTime = colRegenNextTime[j] });
        }
    }

    private void ApplyMatchFinishComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.MatchFinishComponentIds, s.MatchFinishComponentCount);
        ITable<MatchFinishComponent> table = GetTable<MatchFinishComponent>();
        uint[] colPlace = s.MatchFinishComponentPlaceData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new MatchFinishComponent { Place = colPlace[j] });
        }
    }

    private void ApplyMissionAttemptComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.MissionAttemptComponentIds, s.MissionAttemptComponentCount);
        ITable<MissionAttemptComponent> table = GetTable<MissionAttemptComponent>();
        int[] colSuccess = s.MissionAttemptComponentSuccessData!;
        int[] colNotEnoughMana = s.MissionAttemptComponentNotEnoughManaData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new MissionAttemptComponent { Success = colSuccess[j], NotEnoughMana = colNotEnoughMana[j] });
        }
    }

    private void ApplyNameComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.NameComponentIds, s.NameComponentCount);
        ITable<NameComponent> table = GetTable<NameComponent>();
        string?[] colName = s.NameComponentNameData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new NameComponent { Name = colName[j] });
        }
    }

    private void ApplyNeutralSquadRespawnComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.NeutralSquadRespawnComponentIds, s.NeutralSquadRespawnComponentCount);
        ITable<NeutralSquadRespawnComponent> table = GetTable<NeutralSquadRespawnComponent>();
        float[] colSpawnNextTime = s.NeutralSquadRespawnComponentSpawnNextTimeData!;
        float[] colDuration = s.NeutralSquadRespawnComponentDurationData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new NeutralSquadRespawnComponent { SpawnNextTime = colSpawnNextTime[j], Duration = colDuration[j] });
        }
    }

    private void ApplyOwnerComponent(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.OwnerComponentIds, s.OwnerComponentCount);
        ITable<OwnerComponent> table = GetTable<OwnerComponent>();
        uint[] colEntityId = s.OwnerComponentEntityIdData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new OwnerComponent { EntityId = colEntityId[j] });
        }
    }

    private void ApplyKfPosition(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.KfPositionIds, s.KfPositionCount);
        ITable<KfPosition> table = GetTable<KfPosition>();
        Vector3[] colVal = s.KfPositionValData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new KfPosition { Val = colVal[j] });
        }
    }

    private void ApplyKfRotation(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.KfRotationIds, s.KfRotationCount);
        ITable<KfRotation> table = GetTable<KfRotation>();
        Quaternion[] colVal = s.KfRotationValData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new KfRotation { Val = colVal[j] });
        }
    }

    private void ApplyPickupTimers(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.PickupTimersIds, s.PickupTimersCount);
        ITable<PickupTimers> table = GetTable<PickupTimers>();
        uint[]?[] colPickupTick = s.PickupTimersPickupTickData!;
        uint[]?[] colTimerTargets = s.PickupTimersTimerTargetsData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new PickupTimers { PickupTick = CopyOf(colPickupTick[j]), TimerTargets = CopyOf(colTimerTargets[j]) });
        }
    }

    private void ApplySlots(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.SlotsIds, s.SlotsCount);
        ITable<Slots> table = GetTable<Slots>();
        uint[]?[] colSlotSquadAssociation = s.SlotsSlotSquadAssociationData!;
        for (int j = 0; j < listed.Length; j++)
        {
            table.AddComponent(listed[j], new Slots { SlotSquadAssociation = CopyOf(colSlotSquadAssociation[j]) });
        }
    }

    private void ApplySquadBehaviour(Snapshot s)
    {
        ReadOnlySpan<Entity> listed = ListedEntities(s.SquadBehaviourIds, s.SquadBehaviourCount);
        IRefTable<SquadBehaviour> table = GetRefTable<SquadBehaviour>();
        uint[] colSettingsId = s.SquadBehaviourSettingsIdData!;
        float[] colViewRadius = s.SquadBehaviourViewRadiusData!;
        uint[] colSyncState = s.SquadBehaviourSyncStateData!;
        uint[] colAssociationSlotIndex = s.SquadBehaviourAssociationSlotIndexData!;
        for (int j = 0; j < listed.Length; j++)
        {
            SquadBehaviour? component = table.FindComponent(listed[j]);
            if (component is null)
            {
                continue;
            }

            uint previous = component.SyncState;
            component.SettingsId = colSettingsId[j];
            component.ViewRadius = colViewRadius[j];
            component.SyncState = colSyncState[j];
            component.AssociationSlotIndex = colAssociationSlotIndex[j];
            if (previous != component.SyncState)
            {
                OnMirroredSquadState(listed[j], component, previous, component.SyncState);
            }
        }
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
