using Korframe.Ecs;

namespace Tolvane.Simulation;

// The replicated tables and the fields each carries, in wire order: the one place a replicated field is declared.
// At build time the replication generator (tools/generators) derives from this list the snapshot's columns
// (<Table>Count, <Table>Ids, <Table><Field>Data), the world's extraction and application of each table, and in the
// hosting project the ReplicatedTable enumeration and the codecs' field writers, readers, copies and comparisons.
// Adding a field here (and to its component) is the whole change; its C# type follows from the codec:
//
//   UInt   uint        low Bits bits                      SInt      int     low Bits bits, read back unsigned
//   Tenths float       tenths quantised into Bits bits    Float     float   32-bit float
//   Vector Vector3     three 32-bit floats                Position  Vector3 three pos16 coordinates
//   Rotation Quaternion four rot8 components, normalised  Name      string? number in the shared string table
//   Array  uint[]?     8-bit count and 32-bit elements, an array the snapshot owns
//
// Bits is a number of bits or the name of a width in EncodingConstants (hosting). A Scene table's rows are fields of
// a component on a scene object: applying writes them into the component that exists and never adds or removes one.
// A Value table's rows are inserted or overwritten and deleted when an instance's row is no longer listed. OnChange
// names a WorldState method that a Scene table's applying calls when it changed that field of a component.
[ReplicatedTable(0, typeof(CharacterBehaviour), TableKind.Scene, "hero type")]
[ReplicatedField(nameof(CharacterBehaviour.SettingsId), WireCodec.UInt, "hero type id", Bits = "HeroTypeBits")]
[ReplicatedTable(1, typeof(CrownBehaviour), TableKind.Scene, "crown level")]
[ReplicatedField(nameof(CrownBehaviour.Level), WireCodec.SInt, "levels the crown gives", Bits = "32")]
[ReplicatedTable(2, typeof(DeathCircleComponent), TableKind.Value, "death circle")]
[ReplicatedField(nameof(DeathCircleComponent.Index), WireCodec.SInt, "current phase", Bits = "DeathCircleIndexBits")]
[ReplicatedField(nameof(DeathCircleComponent.CurrentRadius), WireCodec.Tenths, "current radius", Bits = "DeathCircleRadiusBits")]
[ReplicatedField(nameof(DeathCircleComponent.Damage), WireCodec.Tenths, "damage per pulse", Bits = "DeathCircleDamageBits")]
[ReplicatedField(nameof(DeathCircleComponent.CurrentCenter), WireCodec.Vector, "current centre")]
[ReplicatedTable(3, typeof(HealComponent), TableKind.Value, "heal of this tick")]
[ReplicatedField(nameof(HealComponent.Value), WireCodec.Tenths, "hit points added this tick", Bits = "ManaBits")]
[ReplicatedTable(4, typeof(HealthComponent), TableKind.Value, "hit points")]
[ReplicatedField(nameof(HealthComponent.Hp), WireCodec.Tenths, "hit points", Bits = "HpBits")]
[ReplicatedField(nameof(HealthComponent.MaxHp), WireCodec.Tenths, "maximum hit points", Bits = "HpBits")]
[ReplicatedTable(5, typeof(InputCapture), TableKind.Scene, "controlling user; only the receiving client's own rows travel", OwnedRowsOnly = true)]
[ReplicatedField(nameof(InputCapture.Controller), WireCodec.UInt, "the controlling user entity, as the authority numbers it", Bits = "ControllerBits")]
[ReplicatedTable(6, typeof(LevelComponent), TableKind.Value, "level")]
[ReplicatedField(nameof(LevelComponent.Level), WireCodec.SInt, "level", Bits = "LevelBits")]
[ReplicatedTable(7, typeof(ManaComponent), TableKind.Value, "mana")]
[ReplicatedField(nameof(ManaComponent.Mana), WireCodec.Tenths, "mana", Bits = "ManaBits")]
[ReplicatedField(nameof(ManaComponent.MaxMana), WireCodec.Tenths, "maximum mana", Bits = "ManaBits")]
[ReplicatedField(nameof(ManaComponent.RegenNextTime), WireCodec.Float, "server time of the next regeneration step")]
[ReplicatedTable(8, typeof(MatchFinishComponent), TableKind.Value, "final place")]
[ReplicatedField(nameof(MatchFinishComponent.Place), WireCodec.UInt, "final place", Bits = "PlaceBits")]
[ReplicatedTable(9, typeof(MissionAttemptComponent), TableKind.Value, "mission counters")]
[ReplicatedField(nameof(MissionAttemptComponent.Success), WireCodec.SInt, "missions started", Bits = "32")]
[ReplicatedField(nameof(MissionAttemptComponent.NotEnoughMana), WireCodec.SInt, "commands refused for lack of mana", Bits = "32")]
[ReplicatedTable(10, typeof(NameComponent), TableKind.Value, "player name")]
[ReplicatedField(nameof(NameComponent.Name), WireCodec.Name, "display name")]
[ReplicatedTable(11, typeof(NeutralSquadRespawnComponent), TableKind.Value, "neutral squad respawn")]
[ReplicatedField(nameof(NeutralSquadRespawnComponent.SpawnNextTime), WireCodec.Float, "server time of the next spawn")]
[ReplicatedField(nameof(NeutralSquadRespawnComponent.Duration), WireCodec.Float, "seconds of the wait")]
[ReplicatedTable(12, typeof(OwnerComponent), TableKind.Value, "owning user")]
[ReplicatedField(nameof(OwnerComponent.EntityId), WireCodec.UInt, "owning user entity", Bits = "32")]
[ReplicatedTable(13, typeof(KfPosition), TableKind.Value, "position")]
[ReplicatedField(nameof(KfPosition.Val), WireCodec.Position, "position")]
[ReplicatedTable(14, typeof(KfRotation), TableKind.Value, "rotation")]
[ReplicatedField(nameof(KfRotation.Val), WireCodec.Rotation, "rotation")]
[ReplicatedTable(15, typeof(PickupTimers), TableKind.Value, "capture timers")]
[ReplicatedField(nameof(PickupTimers.PickupTick), WireCodec.Array, "capture timer ticks")]
[ReplicatedField(nameof(PickupTimers.TimerTargets), WireCodec.Array, "captured neutral squads")]
[ReplicatedTable(16, typeof(Slots), TableKind.Value, "squad slots")]
[ReplicatedField(nameof(Slots.SlotSquadAssociation), WireCodec.Array, "squad per slot")]
[ReplicatedTable(17, typeof(SquadBehaviour), TableKind.Scene, "squad state")]
[ReplicatedField(nameof(SquadBehaviour.SettingsId), WireCodec.UInt, "squad type id", Bits = "SquadTypeBits")]
[ReplicatedField(nameof(SquadBehaviour.ViewRadius), WireCodec.Tenths, "view radius", Bits = "ViewRadiusBits")]
[ReplicatedField(nameof(SquadBehaviour.SyncState), WireCodec.UInt, "the SquadState, 0 to 8", Bits = "SquadStateBits", OnChange = "OnMirroredSquadState")]
[ReplicatedField(nameof(SquadBehaviour.AssociationSlotIndex), WireCodec.UInt, "the hero's slot the squad fills", Bits = "SlotIndexBits")]
internal static class ReplicatedTables
{
}
