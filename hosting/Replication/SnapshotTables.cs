using System.Runtime.CompilerServices;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

/// <summary>
/// Column access to the 18 replicated tables of a <see cref="Snapshot"/> by wire position, so the full and delta codecs
/// walk every table with one loop. Every member is allocation-free except the column growth in <see cref="Resize"/>.
/// </summary>
internal static partial class SnapshotTables
{
    /// <summary>Number of replicated tables.</summary>
    public const int Count = 18;

    private const int IdBits = 32;

    /// <summary>The row count of table <paramref name="table"/>.</summary>
    public static ref int RowCount(Snapshot s, ReplicatedTable table)
    {
        switch (table)
        {
            case ReplicatedTable.CharacterBehaviour: return ref s.CharacterBehaviourCount;
            case ReplicatedTable.CrownBehaviour: return ref s.CrownBehaviourCount;
            case ReplicatedTable.DeathCircleComponent: return ref s.DeathCircleComponentCount;
            case ReplicatedTable.HealComponent: return ref s.HealComponentCount;
            case ReplicatedTable.HealthComponent: return ref s.HealthComponentCount;
            case ReplicatedTable.InputCapture: return ref s.InputCaptureCount;
            case ReplicatedTable.LevelComponent: return ref s.LevelComponentCount;
            case ReplicatedTable.ManaComponent: return ref s.ManaComponentCount;
            case ReplicatedTable.MatchFinishComponent: return ref s.MatchFinishComponentCount;
            case ReplicatedTable.MissionAttemptComponent: return ref s.MissionAttemptComponentCount;
            case ReplicatedTable.NameComponent: return ref s.NameComponentCount;
            case ReplicatedTable.NeutralSquadRespawnComponent: return ref s.NeutralSquadRespawnComponentCount;
            case ReplicatedTable.OwnerComponent: return ref s.OwnerComponentCount;
            case ReplicatedTable.KfPosition: return ref s.KfPositionCount;
            case ReplicatedTable.KfRotation: return ref s.KfRotationCount;
            case ReplicatedTable.PickupTimers: return ref s.PickupTimersCount;
            case ReplicatedTable.Slots: return ref s.SlotsCount;
            case ReplicatedTable.SquadBehaviour: return ref s.SquadBehaviourCount;
            default: return ref ThrowBadTable<int>(table);
        }
    }

    /// <summary>The row ids of table <paramref name="table"/>.</summary>
    public static ref uint[]? Ids(Snapshot s, ReplicatedTable table)
    {
        switch (table)
        {
            case ReplicatedTable.CharacterBehaviour: return ref s.CharacterBehaviourIds;
            case ReplicatedTable.CrownBehaviour: return ref s.CrownBehaviourIds;
            case ReplicatedTable.DeathCircleComponent: return ref s.DeathCircleComponentIds;
            case ReplicatedTable.HealComponent: return ref s.HealComponentIds;
            case ReplicatedTable.HealthComponent: return ref s.HealthComponentIds;
            case ReplicatedTable.InputCapture: return ref s.InputCaptureIds;
            case ReplicatedTable.LevelComponent: return ref s.LevelComponentIds;
            case ReplicatedTable.ManaComponent: return ref s.ManaComponentIds;
            case ReplicatedTable.MatchFinishComponent: return ref s.MatchFinishComponentIds;
            case ReplicatedTable.MissionAttemptComponent: return ref s.MissionAttemptComponentIds;
            case ReplicatedTable.NameComponent: return ref s.NameComponentIds;
            case ReplicatedTable.NeutralSquadRespawnComponent: return ref s.NeutralSquadRespawnComponentIds;
            case ReplicatedTable.OwnerComponent: return ref s.OwnerComponentIds;
            case ReplicatedTable.KfPosition: return ref s.KfPositionIds;
            case ReplicatedTable.KfRotation: return ref s.KfRotationIds;
            case ReplicatedTable.PickupTimers: return ref s.PickupTimersIds;
            case ReplicatedTable.Slots: return ref s.SlotsIds;
            case ReplicatedTable.SquadBehaviour: return ref s.SquadBehaviourIds;
            default: return ref ThrowBadTable<uint[]?>(table);
        }
    }

    /// <summary>
    /// The fewest bits one row's fields take on the wire (an array field counts its 8-bit count only), used to check a
    /// row count read from the wire before anything is sized for it.
    /// </summary>
    public static int MinFieldBits(ReplicatedTable table) => table switch
    {
        ReplicatedTable.CharacterBehaviour => EncodingConstants.HeroTypeBits,
        ReplicatedTable.CrownBehaviour => 32,
        ReplicatedTable.DeathCircleComponent => EncodingConstants.DeathCircleIndexBits + EncodingConstants.DeathCircleRadiusBits
            + EncodingConstants.DeathCircleDamageBits + (3 * 32),
        ReplicatedTable.HealComponent => EncodingConstants.ManaBits,
        ReplicatedTable.HealthComponent => 2 * EncodingConstants.HpBits,
        ReplicatedTable.InputCapture => EncodingConstants.ControllerBits,
        ReplicatedTable.LevelComponent => EncodingConstants.LevelBits,
        ReplicatedTable.ManaComponent => (2 * EncodingConstants.ManaBits) + 32,
        ReplicatedTable.MatchFinishComponent => EncodingConstants.PlaceBits,
        ReplicatedTable.MissionAttemptComponent => 64,
        ReplicatedTable.NameComponent => 32,
        ReplicatedTable.NeutralSquadRespawnComponent => 64,
        ReplicatedTable.OwnerComponent => 32,
        ReplicatedTable.KfPosition => 3 * EncodingConstants.PositionBits,
        ReplicatedTable.KfRotation => 4 * EncodingConstants.RotationBits,
        ReplicatedTable.PickupTimers => 16,
        ReplicatedTable.Slots => 8,
        ReplicatedTable.SquadBehaviour => EncodingConstants.SquadTypeBits + EncodingConstants.ViewRadiusBits
            + EncodingConstants.SquadStateBits + EncodingConstants.SlotIndexBits,
        _ => ThrowBadTable<int>(table),
    };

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

    /// <summary>Grows only the data columns of <paramref name="table"/>.</summary>
    public static void ResizeData(Snapshot s, ReplicatedTable table, int size)
    {
        switch (table)
        {
            case ReplicatedTable.CharacterBehaviour:
                SerializationMapping.ArrayResize(ref s.CharacterBehaviourSettingsIdData, size);
                break;
            case ReplicatedTable.CrownBehaviour:
                SerializationMapping.ArrayResize(ref s.CrownBehaviourLevelData, size);
                break;
            case ReplicatedTable.DeathCircleComponent:
                SerializationMapping.ArrayResize(ref s.DeathCircleComponentIndexData, size);
                SerializationMapping.ArrayResize(ref s.DeathCircleComponentCurrentRadiusData, size);
                SerializationMapping.ArrayResize(ref s.DeathCircleComponentDamageData, size);
                SerializationMapping.ArrayResize(ref s.DeathCircleComponentCurrentCenterData, size);
                break;
            case ReplicatedTable.HealComponent:
                SerializationMapping.ArrayResize(ref s.HealComponentValueData, size);
                break;
            case ReplicatedTable.HealthComponent:
                SerializationMapping.ArrayResize(ref s.HealthComponentHpData, size);
                SerializationMapping.ArrayResize(ref s.HealthComponentMaxHpData, size);
                break;
            case ReplicatedTable.InputCapture:
                SerializationMapping.ArrayResize(ref s.InputCaptureControllerData, size);
                break;
            case ReplicatedTable.LevelComponent:
                SerializationMapping.ArrayResize(ref s.LevelComponentLevelData, size);
                break;
            case ReplicatedTable.ManaComponent:
                SerializationMapping.ArrayResize(ref s.ManaComponentManaData, size);
                SerializationMapping.ArrayResize(ref s.ManaComponentMaxManaData, size);
                SerializationMapping.ArrayResize(ref s.ManaComponentRegenNextTimeData, size);
                break;
            case ReplicatedTable.MatchFinishComponent:
                SerializationMapping.ArrayResize(ref s.MatchFinishComponentPlaceData, size);
                break;
            case ReplicatedTable.MissionAttemptComponent:
                SerializationMapping.ArrayResize(ref s.MissionAttemptComponentSuccessData, size);
                SerializationMapping.ArrayResize(ref s.MissionAttemptComponentNotEnoughManaData, size);
                break;
            case ReplicatedTable.NameComponent:
                SerializationMapping.ArrayResize(ref s.NameComponentNameData, size);
                break;
            case ReplicatedTable.NeutralSquadRespawnComponent:
                SerializationMapping.ArrayResize(ref s.NeutralSquadRespawnComponentSpawnNextTimeData, size);
                SerializationMapping.ArrayResize(ref s.NeutralSquadRespawnComponentDurationData, size);
                break;
            case ReplicatedTable.OwnerComponent:
                SerializationMapping.ArrayResize(ref s.OwnerComponentEntityIdData, size);
                break;
            case ReplicatedTable.KfPosition:
                SerializationMapping.ArrayResize(ref s.KfPositionValData, size);
                break;
            case ReplicatedTable.KfRotation:
                SerializationMapping.ArrayResize(ref s.KfRotationValData, size);
                break;
            case ReplicatedTable.PickupTimers:
                SerializationMapping.ArrayResize(ref s.PickupTimersPickupTickData, size);
                SerializationMapping.ArrayResize(ref s.PickupTimersTimerTargetsData, size);
                break;
            case ReplicatedTable.Slots:
                SerializationMapping.ArrayResize(ref s.SlotsSlotSquadAssociationData, size);
                break;
            case ReplicatedTable.SquadBehaviour:
                SerializationMapping.ArrayResize(ref s.SquadBehaviourSettingsIdData, size);
                SerializationMapping.ArrayResize(ref s.SquadBehaviourViewRadiusData, size);
                SerializationMapping.ArrayResize(ref s.SquadBehaviourSyncStateData, size);
                SerializationMapping.ArrayResize(ref s.SquadBehaviourAssociationSlotIndexData, size);
                break;
            default:
                ThrowBadTable<int>(table);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ref T ThrowBadTable<T>(ReplicatedTable table) =>
        throw new ArgumentOutOfRangeException(nameof(table), table, "Not a replicated table.");
}
