/*
 * Moves, copies and compares the fields of a single table row, through four parallel switches over
 * ReplicatedTable. Row ids and headers are handled elsewhere; SerializationMapping supplies the
 * row numbers that are passed in. When encoding, FieldsDiffer tells whether a row still matches
 * its baseline row and WriteFields packs it; when decoding, a row is either unpacked by ReadFields
 * or taken from the baseline by CopyFields. The stream carries no field tags, so WriteFields and
 * ReadFields must agree on order and bit widths, and a new field needs a line in each of the four
 * switches. The methods keep no state, and the columns they touch must already exist.
 */
using Korframe.Net;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

// Row fields on the wire, by table (ids are written by the callers):
//
//    0 CharacterBehaviour            SettingsId u4
//    1 CrownBehaviour                Level u32
//    2 DeathCircleComponent          Index u3, CurrentRadius q12, Damage q14, CurrentCenter x y z f32
//    3 HealComponent                 Value q16
//    4 HealthComponent               Hp q16, MaxHp q16
//    5 InputCapture                  Controller u32
//    6 LevelComponent                Level u6
//    7 ManaComponent                 Mana q16, MaxMana q16, RegenNextTime f32
//    8 MatchFinishComponent          Place u7
//    9 MissionAttemptComponent       Success u32, NotEnoughMana u32
//   10 NameComponent                 Name str
//   11 NeutralSquadRespawnComponent  SpawnNextTime f32, Duration f32
//   12 OwnerComponent                EntityId u32
//   13 KfPosition                    Val x y z pos16
//   14 KfRotation                    Val x y z w rot8
//   15 PickupTimers                  PickupTick arr, TimerTargets arr
//   16 Slots                         SlotSquadAssociation arr
//   17 SquadBehaviour                SettingsId u4, ViewRadius q8, SyncState u4, AssociationSlotIndex u3
internal static partial class SnapshotTables
{
    /// <summary>Writes the fields of row <paramref name="r"/>; names must have been registered in the string table.</summary>
    public static void WriteFields(BitPacker p, Snapshot s, ReplicatedTable table, int r)
    {
        // Nothing is written besides the fields themselves: no table number, row number or length.
        // The reader must already know from the table header which table and row come next, so one
        // bit too many or too few here shifts every later value in the message.
        switch (table)
        {
            case ReplicatedTable.CharacterBehaviour:
                // Four bits by the layout above, so ids 0 to 15 fit. ReadFields uses the same
                // constant, which keeps both sides in step when the width changes.
                p.PackUInt32(s.CharacterBehaviourSettingsIdData![r], EncodingConstants.HeroTypeBits);
                break;
            case ReplicatedTable.CrownBehaviour:
                // The level takes a full 32 bits, so its whole int range survives the trip,
                // negative values included.
                p.PackSInt32(s.CrownBehaviourLevelData![r], 32);
                break;
            case ReplicatedTable.DeathCircleComponent:
                // The order is index, radius, damage, centre, and ReadFields repeats it. By the
                // layout above a row costs 3 + 12 + 14 + 3 x 32 = 125 bits, most of it for the
                // centre, which travels as unquantised floats.
                p.PackSInt32(s.DeathCircleComponentIndexData![r], EncodingConstants.DeathCircleIndexBits);
                FieldCodec.WriteTenths(p, s.DeathCircleComponentCurrentRadiusData![r], EncodingConstants.DeathCircleRadiusBits);
                FieldCodec.WriteTenths(p, s.DeathCircleComponentDamageData![r], EncodingConstants.DeathCircleDamageBits);
                p.PackVector3(s.DeathCircleComponentCurrentCenterData![r]);
                break;
            case ReplicatedTable.HealComponent:
                // Heal shares its width constant with the two mana fields, so changing ManaBits
                // changes the wire format of this table as well.
                FieldCodec.WriteTenths(p, s.HealComponentValueData![r], EncodingConstants.ManaBits);
                break;
            case ReplicatedTable.HealthComponent:
                // Current and maximum hit points share one width, 16 + 16 = 32 bits a row, so
                // whatever range is chosen must hold the maximum too.
                FieldCodec.WriteTenths(p, s.HealthComponentHpData![r], EncodingConstants.HpBits);
                FieldCodec.WriteTenths(p, s.HealthComponentMaxHpData![r], EncodingConstants.HpBits);
                break;
            case ReplicatedTable.InputCapture:
                // No ownership test is made here. The caller must pass only rows of the receiving
                // client, such as those found through the mapping's owned entity list.
                p.PackUInt32(s.InputCaptureControllerData![r], EncodingConstants.ControllerBits);
                break;
            case ReplicatedTable.LevelComponent:
                // The level is an int in memory but gets only 6 bits on the wire, and ReadFields
                // takes them back as unsigned, so levels 0 to 63 round-trip.
                p.PackSInt32(s.LevelComponentLevelData![r], EncodingConstants.LevelBits);
                break;
            case ReplicatedTable.ManaComponent:
                FieldCodec.WriteTenths(p, s.ManaComponentManaData![r], EncodingConstants.ManaBits);
                FieldCodec.WriteTenths(p, s.ManaComponentMaxManaData![r], EncodingConstants.ManaBits);
                // The regeneration time goes out as a whole float, unlike the two quantised
                // amounts before it, which brings the row to 16 + 16 + 32 = 64 bits.
                p.PackFloat(s.ManaComponentRegenNextTimeData![r]);
                break;
            case ReplicatedTable.MatchFinishComponent:
                p.PackUInt32(s.MatchFinishComponentPlaceData![r], EncodingConstants.PlaceBits);
                break;
            case ReplicatedTable.MissionAttemptComponent:
                p.PackSInt32(s.MissionAttemptComponentSuccessData![r], 32);
                p.PackSInt32(s.MissionAttemptComponentNotEnoughManaData![r], 32);
                break;
            case ReplicatedTable.NameComponent:
                // The name is written by way of the snapshot's string map, not from the column
                // alone. This is why registration has to come first, and why the string delta
                // stands ahead of the tables in a delta body.
                FieldCodec.WriteString(p, s.StringMap, s.NameComponentNameData![r]);
                break;
            case ReplicatedTable.NeutralSquadRespawnComponent:
                p.PackFloat(s.NeutralSquadRespawnComponentSpawnNextTimeData![r]);
                p.PackFloat(s.NeutralSquadRespawnComponentDurationData![r]);
                break;
            case ReplicatedTable.OwnerComponent:
                p.PackUInt32(s.OwnerComponentEntityIdData![r], 32);
                break;
            case ReplicatedTable.KfPosition:
                // Three 16-bit components make 48 bits a row, against 96 for the same vector sent
                // as floats like the death circle's centre. The decoded position is therefore the
                // quantised one, not the exact value held by the sender.
                FieldCodec.WritePosition(p, s.KfPositionValData![r]);
                break;
            case ReplicatedTable.KfRotation:
                FieldCodec.WriteRotation(p, s.KfRotationValData![r]);
                break;
            case ReplicatedTable.PickupTimers:
                // Ticks go first and targets second. Array rows have no fixed size, so a reader
                // can reach the next row only by decoding both arrays in this order.
                FieldCodec.WriteArray(p, s.PickupTimersPickupTickData![r]);
                FieldCodec.WriteArray(p, s.PickupTimersTimerTargetsData![r]);
                break;
            case ReplicatedTable.Slots:
                FieldCodec.WriteArray(p, s.SlotsSlotSquadAssociationData![r]);
                break;
            case ReplicatedTable.SquadBehaviour:
                // By the layout above these four fields take 4 + 8 + 4 + 3 = 19 bits. Rows are not
                // padded to a byte, so the next row starts at the very next bit.
                p.PackUInt32(s.SquadBehaviourSettingsIdData![r], EncodingConstants.SquadTypeBits);
                FieldCodec.WriteTenths(p, s.SquadBehaviourViewRadiusData![r], EncodingConstants.ViewRadiusBits);
                p.PackUInt32(s.SquadBehaviourSyncStateData![r], EncodingConstants.SquadStateBits);
                p.PackUInt32(s.SquadBehaviourAssociationSlotIndexData![r], EncodingConstants.SlotIndexBits);
                break;
            default:
                // A value outside 0 to 17, such as a cast from a wrong number, lands here before
                // any bit is written. The type argument is only a filler because the result is
                // dropped, and the compiler still needs the break to close the section.
                ThrowBadTable<int>(table);
                break;
        }
    }

    /// <summary>Reads the fields of row <paramref name="k"/> into columns already sized for it.</summary>
    public static void ReadFields(BitUnpacker u, Snapshot s, ReplicatedTable table, int k)
    {
        // Each case mirrors the one in WriteFields, field by field. Row k is the row's place in
        // the rebuilt table, not the entity position listed in the header: with entities 3, 7, 9,
        // and a table holding only 3 and 9, entity 9 has position 2 but is row 1.
        switch (table)
        {
            case ReplicatedTable.CharacterBehaviour:
                s.CharacterBehaviourSettingsIdData![k] = u.UnpackUInt32(EncodingConstants.HeroTypeBits);
                break;
            case ReplicatedTable.CrownBehaviour:
                // The 32 bits are reinterpreted as a signed number, so 0xFFFFFFFF becomes -1.
                // Without unchecked, a build with overflow checks on would throw for every
                // negative level.
                s.CrownBehaviourLevelData![k] = unchecked((int)u.UnpackUInt32(32));
                break;
            case ReplicatedTable.DeathCircleComponent:
                // A plain cast is enough, since three unsigned bits give 0 to 7 and can never
                // overflow an int. The bits are not sign-extended, so the index read is never
                // negative.
                s.DeathCircleComponentIndexData![k] = (int)u.UnpackUInt32(EncodingConstants.DeathCircleIndexBits);
                s.DeathCircleComponentCurrentRadiusData![k] = FieldCodec.ReadTenths(u, EncodingConstants.DeathCircleRadiusBits);
                s.DeathCircleComponentDamageData![k] = FieldCodec.ReadTenths(u, EncodingConstants.DeathCircleDamageBits);
                s.DeathCircleComponentCurrentCenterData![k] = u.UnpackVector3();
                break;
            case ReplicatedTable.HealComponent:
                s.HealComponentValueData![k] = FieldCodec.ReadTenths(u, EncodingConstants.ManaBits);
                break;
            case ReplicatedTable.HealthComponent:
                s.HealthComponentHpData![k] = FieldCodec.ReadTenths(u, EncodingConstants.HpBits);
                s.HealthComponentMaxHpData![k] = FieldCodec.ReadTenths(u, EncodingConstants.HpBits);
                break;
            case ReplicatedTable.InputCapture:
                s.InputCaptureControllerData![k] = u.UnpackUInt32(EncodingConstants.ControllerBits);
                break;
            case ReplicatedTable.LevelComponent:
                // Six unsigned bits give 0 to 63, so the cast cannot overflow and the level read
                // is never negative.
                s.LevelComponentLevelData![k] = (int)u.UnpackUInt32(EncodingConstants.LevelBits);
                break;
            case ReplicatedTable.ManaComponent:
                s.ManaComponentManaData![k] = FieldCodec.ReadTenths(u, EncodingConstants.ManaBits);
                s.ManaComponentMaxManaData![k] = FieldCodec.ReadTenths(u, EncodingConstants.ManaBits);
                s.ManaComponentRegenNextTimeData![k] = u.UnpackFloat();
                break;
            case ReplicatedTable.MatchFinishComponent:
                s.MatchFinishComponentPlaceData![k] = u.UnpackUInt32(EncodingConstants.PlaceBits);
                break;
            case ReplicatedTable.MissionAttemptComponent:
                // Both counters need the same signed reinterpretation as the crown level, because
                // they are written as full 32-bit signed values.
                s.MissionAttemptComponentSuccessData![k] = unchecked((int)u.UnpackUInt32(32));
                s.MissionAttemptComponentNotEnoughManaData![k] = unchecked((int)u.UnpackUInt32(32));
                break;
            case ReplicatedTable.NameComponent:
                // The lookup goes through the receiving snapshot's own string map, so that map
                // must be brought up to date from the message before any name row is read.
                s.NameComponentNameData![k] = FieldCodec.ReadString(u, s.StringMap);
                break;
            case ReplicatedTable.NeutralSquadRespawnComponent:
                s.NeutralSquadRespawnComponentSpawnNextTimeData![k] = u.UnpackFloat();
                s.NeutralSquadRespawnComponentDurationData![k] = u.UnpackFloat();
                break;
            case ReplicatedTable.OwnerComponent:
                s.OwnerComponentEntityIdData![k] = u.UnpackUInt32(32);
                break;
            case ReplicatedTable.KfPosition:
                s.KfPositionValData![k] = FieldCodec.ReadPosition(u);
                break;
            case ReplicatedTable.KfRotation:
                s.KfRotationValData![k] = FieldCodec.ReadRotation(u);
                break;
            case ReplicatedTable.PickupTimers:
                // The column element is passed by ref, so the codec can put another array into the
                // slot when the one there does not suit. Taking the element into a local first
                // would lose such a replacement.
                FieldCodec.ReadArray(u, ref s.PickupTimersPickupTickData![k]);
                FieldCodec.ReadArray(u, ref s.PickupTimersTimerTargetsData![k]);
                break;
            case ReplicatedTable.Slots:
                FieldCodec.ReadArray(u, ref s.SlotsSlotSquadAssociationData![k]);
                break;
            case ReplicatedTable.SquadBehaviour:
                s.SquadBehaviourSettingsIdData![k] = u.UnpackUInt32(EncodingConstants.SquadTypeBits);
                s.SquadBehaviourViewRadiusData![k] = FieldCodec.ReadTenths(u, EncodingConstants.ViewRadiusBits);
                s.SquadBehaviourSyncStateData![k] = u.UnpackUInt32(EncodingConstants.SquadStateBits);
                s.SquadBehaviourAssociationSlotIndexData![k] = u.UnpackUInt32(EncodingConstants.SlotIndexBits);
                break;
            default:
                ThrowBadTable<int>(table);
                break;
        }
    }

    /// <summary>
    /// Copies the fields of row <paramref name="j"/> of <paramref name="from"/> into row <paramref name="k"/> of
    /// <paramref name="to"/>; array fields are copied element by element into arrays <paramref name="to"/> owns.
    /// </summary>
    public static void CopyFields(Snapshot to, int k, Snapshot from, ReplicatedTable table, int j)
    {
        // On decode, j comes from the mapping's Indexes after ReadHeader. With entities 3, 7, 9,
        // baseline rows 3, 9 and position 1 listed, Indexes is 0, -1, 1: rows 0 and 2 are copied
        // from baseline rows 0 and 1, while row 1 must go to ReadFields. Passing -1 here would
        // throw an index error.
        switch (table)
        {
            case ReplicatedTable.CharacterBehaviour:
                to.CharacterBehaviourSettingsIdData![k] = from.CharacterBehaviourSettingsIdData![j];
                break;
            case ReplicatedTable.CrownBehaviour:
                to.CrownBehaviourLevelData![k] = from.CrownBehaviourLevelData![j];
                break;
            case ReplicatedTable.DeathCircleComponent:
                to.DeathCircleComponentIndexData![k] = from.DeathCircleComponentIndexData![j];
                to.DeathCircleComponentCurrentRadiusData![k] = from.DeathCircleComponentCurrentRadiusData![j];
                to.DeathCircleComponentDamageData![k] = from.DeathCircleComponentDamageData![j];
                to.DeathCircleComponentCurrentCenterData![k] = from.DeathCircleComponentCurrentCenterData![j];
                break;
            case ReplicatedTable.HealComponent:
                to.HealComponentValueData![k] = from.HealComponentValueData![j];
                break;
            case ReplicatedTable.HealthComponent:
                to.HealthComponentHpData![k] = from.HealthComponentHpData![j];
                to.HealthComponentMaxHpData![k] = from.HealthComponentMaxHpData![j];
                break;
            case ReplicatedTable.InputCapture:
                to.InputCaptureControllerData![k] = from.InputCaptureControllerData![j];
                break;
            case ReplicatedTable.LevelComponent:
                to.LevelComponentLevelData![k] = from.LevelComponentLevelData![j];
                break;
            case ReplicatedTable.ManaComponent:
                to.ManaComponentManaData![k] = from.ManaComponentManaData![j];
                to.ManaComponentMaxManaData![k] = from.ManaComponentMaxManaData![j];
                to.ManaComponentRegenNextTimeData![k] = from.ManaComponentRegenNextTimeData![j];
                break;
            case ReplicatedTable.MatchFinishComponent:
                to.MatchFinishComponentPlaceData![k] = from.MatchFinishComponentPlaceData![j];
                break;
            case ReplicatedTable.MissionAttemptComponent:
                to.MissionAttemptComponentSuccessData![k] = from.MissionAttemptComponentSuccessData![j];
                to.MissionAttemptComponentNotEnoughManaData![k] = from.MissionAttemptComponentNotEnoughManaData![j];
                break;
            case ReplicatedTable.NameComponent:
                // Copying the reference is enough, because strings are immutable and neither
                // snapshot can change the other's name through it.
                to.NameComponentNameData![k] = from.NameComponentNameData![j];
                break;
            case ReplicatedTable.NeutralSquadRespawnComponent:
                to.NeutralSquadRespawnComponentSpawnNextTimeData![k] = from.NeutralSquadRespawnComponentSpawnNextTimeData![j];
                to.NeutralSquadRespawnComponentDurationData![k] = from.NeutralSquadRespawnComponentDurationData![j];
                break;
            case ReplicatedTable.OwnerComponent:
                to.OwnerComponentEntityIdData![k] = from.OwnerComponentEntityIdData![j];
                break;
            case ReplicatedTable.KfPosition:
                to.KfPositionValData![k] = from.KfPositionValData![j];
                break;
            case ReplicatedTable.KfRotation:
                to.KfRotationValData![k] = from.KfRotationValData![j];
                break;
            case ReplicatedTable.PickupTimers:
                // A plain assignment would leave both snapshots pointing at one array, and later
                // writes to one row would then alter the other, baseline included. The ref lets
                // the codec fit the target's own array first.
                FieldCodec.CopyArray(ref to.PickupTimersPickupTickData![k], from.PickupTimersPickupTickData![j]);
                FieldCodec.CopyArray(ref to.PickupTimersTimerTargetsData![k], from.PickupTimersTimerTargetsData![j]);
                break;
            case ReplicatedTable.Slots:
                FieldCodec.CopyArray(ref to.SlotsSlotSquadAssociationData![k], from.SlotsSlotSquadAssociationData![j]);
                break;
            case ReplicatedTable.SquadBehaviour:
                to.SquadBehaviourSettingsIdData![k] = from.SquadBehaviourSettingsIdData![j];
                to.SquadBehaviourViewRadiusData![k] = from.SquadBehaviourViewRadiusData![j];
                to.SquadBehaviourSyncStateData![k] = from.SquadBehaviourSyncStateData![j];
                to.SquadBehaviourAssociationSlotIndexData![k] = from.SquadBehaviourAssociationSlotIndexData![j];
                break;
            default:
                ThrowBadTable<int>(table);
                break;
        }
    }

    /// <summary>
    /// Whether row <paramref name="r"/> of <paramref name="s"/> differs in any field from row <paramref name="j"/> of
    /// <paramref name="b"/>: integers by value, floats exactly as floats (NaN always differs), vectors and rotations
    /// component by component, names by text, arrays element by element.
    /// </summary>
    public static bool FieldsDiffer(Snapshot s, int r, Snapshot b, ReplicatedTable table, int j)
    {
        // Row r belongs to s and j to b, and the two usually differ once entities come or go. The
        // mapping's Diff gives j for each r; a row with -1 there has no baseline row and must be
        // treated as changed without calling this method.
        switch (table)
        {
            case ReplicatedTable.CharacterBehaviour:
                return s.CharacterBehaviourSettingsIdData![r] != b.CharacterBehaviourSettingsIdData![j];
            case ReplicatedTable.CrownBehaviour:
                return s.CrownBehaviourLevelData![r] != b.CrownBehaviourLevelData![j];
            case ReplicatedTable.DeathCircleComponent:
                // One differing field marks the whole row, since there is no per-field flag on the
                // wire: a change of radius alone resends all 125 bits. The chain stops at the
                // first difference, so field order affects only the cost, not the result.
                return s.DeathCircleComponentIndexData![r] != b.DeathCircleComponentIndexData![j]
                    || FieldCodec.FloatDiffers(s.DeathCircleComponentCurrentRadiusData![r], b.DeathCircleComponentCurrentRadiusData![j])
                    || FieldCodec.FloatDiffers(s.DeathCircleComponentDamageData![r], b.DeathCircleComponentDamageData![j])
                    || FieldCodec.VectorDiffers(s.DeathCircleComponentCurrentCenterData![r], b.DeathCircleComponentCurrentCenterData![j]);
            case ReplicatedTable.HealComponent:
                // The stored floats are compared, not their encoded forms, so a change too small
                // to alter the 16 bits sent still counts as a difference.
                return FieldCodec.FloatDiffers(s.HealComponentValueData![r], b.HealComponentValueData![j]);
            case ReplicatedTable.HealthComponent:
                return FieldCodec.FloatDiffers(s.HealthComponentHpData![r], b.HealthComponentHpData![j])
                    || FieldCodec.FloatDiffers(s.HealthComponentMaxHpData![r], b.HealthComponentMaxHpData![j]);
            case ReplicatedTable.InputCapture:
                return s.InputCaptureControllerData![r] != b.InputCaptureControllerData![j];
            case ReplicatedTable.LevelComponent:
                return s.LevelComponentLevelData![r] != b.LevelComponentLevelData![j];
            case ReplicatedTable.ManaComponent:
                return FieldCodec.FloatDiffers(s.ManaComponentManaData![r], b.ManaComponentManaData![j])
                    || FieldCodec.FloatDiffers(s.ManaComponentMaxManaData![r], b.ManaComponentMaxManaData![j])
                    || FieldCodec.FloatDiffers(s.ManaComponentRegenNextTimeData![r], b.ManaComponentRegenNextTimeData![j]);
            case ReplicatedTable.MatchFinishComponent:
                return s.MatchFinishComponentPlaceData![r] != b.MatchFinishComponentPlaceData![j];
            case ReplicatedTable.MissionAttemptComponent:
                return s.MissionAttemptComponentSuccessData![r] != b.MissionAttemptComponentSuccessData![j]
                    || s.MissionAttemptComponentNotEnoughManaData![r] != b.MissionAttemptComponentNotEnoughManaData![j];
            case ReplicatedTable.NameComponent:
                // A missing name counts as equal to the NullName text, so a row going from null to
                // that text is not resent. Ordinal comparison makes names that differ only in case
                // count as different, whatever the culture.
                return !string.Equals(s.NameComponentNameData![r] ?? FieldCodec.NullName, b.NameComponentNameData![j] ?? FieldCodec.NullName, StringComparison.Ordinal);
            case ReplicatedTable.NeutralSquadRespawnComponent:
                return FieldCodec.FloatDiffers(s.NeutralSquadRespawnComponentSpawnNextTimeData![r], b.NeutralSquadRespawnComponentSpawnNextTimeData![j])
                    || FieldCodec.FloatDiffers(s.NeutralSquadRespawnComponentDurationData![r], b.NeutralSquadRespawnComponentDurationData![j]);
            case ReplicatedTable.OwnerComponent:
                return s.OwnerComponentEntityIdData![r] != b.OwnerComponentEntityIdData![j];
            case ReplicatedTable.KfPosition:
                // Positions are compared before quantisation too. An entity that creeps by less
                // than one wire step is still listed, at a cost of 16 bits for its header position
                // plus 48 for its fields.
                return FieldCodec.VectorDiffers(s.KfPositionValData![r], b.KfPositionValData![j]);
            case ReplicatedTable.KfRotation:
                return FieldCodec.RotationDiffers(s.KfRotationValData![r], b.KfRotationValData![j]);
            case ReplicatedTable.PickupTimers:
                // Contents must be compared here, because each snapshot holds arrays of its own
                // and a reference test would report unchanged rows as different.
                return !FieldCodec.ArraysEqual(s.PickupTimersPickupTickData![r], b.PickupTimersPickupTickData![j])
                    || !FieldCodec.ArraysEqual(s.PickupTimersTimerTargetsData![r], b.PickupTimersTimerTargetsData![j]);
            case ReplicatedTable.Slots:
                return !FieldCodec.ArraysEqual(s.SlotsSlotSquadAssociationData![r], b.SlotsSlotSquadAssociationData![j]);
            case ReplicatedTable.SquadBehaviour:
                return s.SquadBehaviourSettingsIdData![r] != b.SquadBehaviourSettingsIdData![j]
                    || FieldCodec.FloatDiffers(s.SquadBehaviourViewRadiusData![r], b.SquadBehaviourViewRadiusData![j])
                    || s.SquadBehaviourSyncStateData![r] != b.SquadBehaviourSyncStateData![j]
                    || s.SquadBehaviourAssociationSlotIndexData![r] != b.SquadBehaviourAssociationSlotIndexData![j];
            default:
                // The bool type argument lets the call stand as the method's return value.
                // Answering false for an unknown table instead would pass it off as an unchanged
                // row, and its data would silently go unsent.
                return ThrowBadTable<bool>(table);
        }
    }
}
