using System.Numerics;
using Korframe.Net;

namespace Tolvane.Simulation;

// Column layout: for each replicated table, in the order below (which is also the order on the wire), a row count
// <Table>Count, the row entities <Table>Ids (ascending, authority numbering) and one array per carried field
// <Table><Field>Data. Entry j of every array of a table belongs to the same row; only the first Count entries
// carry meaning. Arrays are capacity arrays: missing until first needed, then grown to multiples of 32, never shrunk.

/// <summary>
/// One tick of the replicated state of a match: the scene-object instances and the 18 replicated tables as parallel
/// arrays. Made by <see cref="SnapshotFactory"/>; lives in a history slot of the match loop, which re-stamps and
/// overwrites it in place. Main thread only.
/// </summary>
#pragma warning disable CA1051, CA1819 // columns are public arrays by design: the world and the serializer fill them in place
public sealed class Snapshot : SnapshotBase, IDisposable
{
    /// <summary>The highest number of the shared string table when this snapshot was last written or read.</summary>
    public uint LastStringIndex;

    /// <summary>Number of scene-object instances.</summary>
    public int InstanceCount;

    /// <summary>Entity id of each instance, ascending, as the authority numbers them.</summary>
    public uint[]? InstanceIds;

    /// <summary>Archetype (object template) name of each instance.</summary>
    public string[]? InstanceTypes;

    /// <summary>Owning client (its user entity id, 0 for none) of each instance; filled on the authority only.</summary>
    public uint[]? InstanceOwners;

    /// <summary>Rows of the CharacterBehaviour table (scene component).</summary>
    public int CharacterBehaviourCount;

    /// <summary>Row entities of the CharacterBehaviour table, ascending.</summary>
    public uint[]? CharacterBehaviourIds;

    /// <summary>CharacterBehaviour.SettingsId of each row: hero type id.</summary>
    public uint[]? CharacterBehaviourSettingsIdData;

    /// <summary>Rows of the CrownBehaviour table (scene component).</summary>
    public int CrownBehaviourCount;

    /// <summary>Row entities of the CrownBehaviour table, ascending.</summary>
    public uint[]? CrownBehaviourIds;

    /// <summary>CrownBehaviour.Level of each row: levels the crown gives.</summary>
    public int[]? CrownBehaviourLevelData;

    /// <summary>Rows of the DeathCircleComponent table (value).</summary>
    public int DeathCircleComponentCount;

    /// <summary>Row entities of the DeathCircleComponent table, ascending.</summary>
    public uint[]? DeathCircleComponentIds;

    /// <summary>DeathCircleComponent.Index of each row: current phase.</summary>
    public int[]? DeathCircleComponentIndexData;

    /// <summary>DeathCircleComponent.CurrentRadius of each row: current radius.</summary>
    public float[]? DeathCircleComponentCurrentRadiusData;

    /// <summary>DeathCircleComponent.Damage of each row: damage per pulse.</summary>
    public float[]? DeathCircleComponentDamageData;

    /// <summary>DeathCircleComponent.CurrentCenter of each row: current centre.</summary>
    public Vector3[]? DeathCircleComponentCurrentCenterData;

    /// <summary>Rows of the HealComponent table (value).</summary>
    public int HealComponentCount;

    /// <summary>Row entities of the HealComponent table, ascending.</summary>
    public uint[]? HealComponentIds;

    /// <summary>HealComponent.Value of each row: hit points added this tick.</summary>
    public float[]? HealComponentValueData;

    /// <summary>Rows of the HealthComponent table (value).</summary>
    public int HealthComponentCount;

    /// <summary>Row entities of the HealthComponent table, ascending.</summary>
    public uint[]? HealthComponentIds;

    /// <summary>HealthComponent.Hp of each row: hit points.</summary>
    public float[]? HealthComponentHpData;

    /// <summary>HealthComponent.MaxHp of each row: maximum hit points.</summary>
    public float[]? HealthComponentMaxHpData;

    /// <summary>Rows of the InputCapture table (scene component).</summary>
    public int InputCaptureCount;

    /// <summary>Row entities of the InputCapture table, ascending.</summary>
    public uint[]? InputCaptureIds;

    /// <summary>InputCapture.Controller of each row: the controlling user entity, as the authority numbers it.</summary>
    public uint[]? InputCaptureControllerData;

    /// <summary>Rows of the LevelComponent table (value).</summary>
    public int LevelComponentCount;

    /// <summary>Row entities of the LevelComponent table, ascending.</summary>
    public uint[]? LevelComponentIds;

    /// <summary>LevelComponent.Level of each row: level.</summary>
    public int[]? LevelComponentLevelData;

    /// <summary>Rows of the ManaComponent table (value).</summary>
    public int ManaComponentCount;

    /// <summary>Row entities of the ManaComponent table, ascending.</summary>
    public uint[]? ManaComponentIds;

    /// <summary>ManaComponent.Mana of each row: mana.</summary>
    public float[]? ManaComponentManaData;

    /// <summary>ManaComponent.MaxMana of each row: maximum mana.</summary>
    public float[]? ManaComponentMaxManaData;

    /// <summary>ManaComponent.RegenNextTime of each row: server time of the next regeneration step.</summary>
    public float[]? ManaComponentRegenNextTimeData;

    /// <summary>Rows of the MatchFinishComponent table (value).</summary>
    public int MatchFinishComponentCount;

    /// <summary>Row entities of the MatchFinishComponent table, ascending.</summary>
    public uint[]? MatchFinishComponentIds;

    /// <summary>MatchFinishComponent.Place of each row: final place.</summary>
    public uint[]? MatchFinishComponentPlaceData;

    /// <summary>Rows of the MissionAttemptComponent table (value).</summary>
    public int MissionAttemptComponentCount;

    /// <summary>Row entities of the MissionAttemptComponent table, ascending.</summary>
    public uint[]? MissionAttemptComponentIds;

    /// <summary>MissionAttemptComponent.Success of each row: missions started.</summary>
    public int[]? MissionAttemptComponentSuccessData;

    /// <summary>MissionAttemptComponent.NotEnoughMana of each row: commands refused for lack of mana.</summary>
    public int[]? MissionAttemptComponentNotEnoughManaData;

    /// <summary>Rows of the NameComponent table (value).</summary>
    public int NameComponentCount;

    /// <summary>Row entities of the NameComponent table, ascending.</summary>
    public uint[]? NameComponentIds;

    /// <summary>NameComponent.Name of each row: display name.</summary>
    public string?[]? NameComponentNameData;

    /// <summary>Rows of the NeutralSquadRespawnComponent table (value).</summary>
    public int NeutralSquadRespawnComponentCount;

    /// <summary>Row entities of the NeutralSquadRespawnComponent table, ascending.</summary>
    public uint[]? NeutralSquadRespawnComponentIds;

    /// <summary>NeutralSquadRespawnComponent.SpawnNextTime of each row: server time of the next spawn.</summary>
    public float[]? NeutralSquadRespawnComponentSpawnNextTimeData;

    /// <summary>NeutralSquadRespawnComponent.Duration of each row: seconds of the wait.</summary>
    public float[]? NeutralSquadRespawnComponentDurationData;

    /// <summary>Rows of the OwnerComponent table (value).</summary>
    public int OwnerComponentCount;

    /// <summary>Row entities of the OwnerComponent table, ascending.</summary>
    public uint[]? OwnerComponentIds;

    /// <summary>OwnerComponent.EntityId of each row: owning user entity.</summary>
    public uint[]? OwnerComponentEntityIdData;

    /// <summary>Rows of the KfPosition table (value).</summary>
    public int KfPositionCount;

    /// <summary>Row entities of the KfPosition table, ascending.</summary>
    public uint[]? KfPositionIds;

    /// <summary>KfPosition.Val of each row: position.</summary>
    public Vector3[]? KfPositionValData;

    /// <summary>Rows of the KfRotation table (value).</summary>
    public int KfRotationCount;

    /// <summary>Row entities of the KfRotation table, ascending.</summary>
    public uint[]? KfRotationIds;

    /// <summary>KfRotation.Val of each row: rotation.</summary>
    public Quaternion[]? KfRotationValData;

    /// <summary>Rows of the PickupTimers table (value).</summary>
    public int PickupTimersCount;

    /// <summary>Row entities of the PickupTimers table, ascending.</summary>
    public uint[]? PickupTimersIds;

    /// <summary>PickupTimers.PickupTick of each row: capture timer ticks, an array the snapshot owns.</summary>
    public uint[]?[]? PickupTimersPickupTickData;

    /// <summary>PickupTimers.TimerTargets of each row: captured neutral squads, an array the snapshot owns.</summary>
    public uint[]?[]? PickupTimersTimerTargetsData;

    /// <summary>Rows of the Slots table (value).</summary>
    public int SlotsCount;

    /// <summary>Row entities of the Slots table, ascending.</summary>
    public uint[]? SlotsIds;

    /// <summary>Slots.SlotSquadAssociation of each row: squad per slot, an array the snapshot owns.</summary>
    public uint[]?[]? SlotsSlotSquadAssociationData;

    /// <summary>Rows of the SquadBehaviour table (scene component).</summary>
    public int SquadBehaviourCount;

    /// <summary>Row entities of the SquadBehaviour table, ascending.</summary>
    public uint[]? SquadBehaviourIds;

    /// <summary>SquadBehaviour.SettingsId of each row: squad type id.</summary>
    public uint[]? SquadBehaviourSettingsIdData;

    /// <summary>SquadBehaviour.ViewRadius of each row: view radius.</summary>
    public float[]? SquadBehaviourViewRadiusData;

    /// <summary>SquadBehaviour.SyncState of each row: the SquadState, 0 to 8.</summary>
    public uint[]? SquadBehaviourSyncStateData;

    /// <summary>SquadBehaviour.AssociationSlotIndex of each row: the hero's slot the squad fills.</summary>
    public uint[]? SquadBehaviourAssociationSlotIndexData;

    /// <summary>Makes an empty snapshot (tick −1, every count 0, no arrays) over the factory's shared string table.</summary>
    public Snapshot(StringIntMap stringMap)
    {
        ArgumentNullException.ThrowIfNull(stringMap);
        StringMap = stringMap;
    }

    /// <summary>The string table shared by every snapshot of the same factory.</summary>
    public StringIntMap StringMap { get; }

    /// <summary>Always true: a client always takes the authority's state and re-simulates from it.</summary>
    public override bool PredictionMissed(SnapshotBase last) => true;

    /// <summary>Does nothing: the snapshot holds no unmanaged resources and its arrays stay with it.</summary>
    public void Dispose()
    {
    }
}
#pragma warning restore CA1051, CA1819
