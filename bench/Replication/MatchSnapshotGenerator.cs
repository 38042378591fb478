/*
 * Simulates a small match on a flat list of entities and copies its state into column-based
 * snapshots. The constructor builds the roster, each Step advances the rules by one tick, and Fill
 * then writes one table per component, using Rows to select the entities that have it and Put or
 * PutCopy to store the values. All chance comes from a single seeded Random, so adding, removing
 * or reordering draws changes everything that follows. The entity list is kept in ascending id
 * order with the death circle first, and both Fill and StepCircle build on that.
 */
using System.Numerics;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Bench.Replication;

/// <summary>
/// Plays a match in miniature, tick by tick, and fills snapshots the way the match world extracts them: ten players
/// (user controller, hero with name, slots and pick-up timers, three squads each), neutral squads and their spawn points,
/// the death circle, crowns dropped by fallen heroes, one-tick heal rows, captures, stuns and, when asked for, a late
/// joiner and heroes that fall (their squads turn neutral while staying). Without those the roster stays as it was
/// built: the steady mid-game of the benchmarks. Deterministic for a seed. Shared by the replication tests and the
/// replication benchmarks.
/// </summary>
internal sealed class MatchSnapshotGenerator
{
    public const string UserType = "Types/UserController";
    public const string HeroType = "Types/Character";
    public const string SquadType = "Types/Squad";
    public const string CrownType = "Types/Crown";
    public const string CircleType = "Scene/DeathCircle";
    public const string SpawnType = "Scene/NeutralSquadSpawnPoint";

    /// <summary>
    /// Thirty ticks make one second; speeds given per second are multiplied by this.
    /// </summary>
    private const float TickSeconds = 1f / 30f;
    private const int SquadsPerHero = 3;
    private const int SlotCount = 5;
    private const int NeutralSquads = 12;
    private const int SpawnPoints = 6;

    private static readonly string[] Names = { "Ayla", "Borin", "Cato", "Dara", "Edvin", "Freya", "Goran", "Hild", "Ivo", "Juna", "Kestrel" };

    private readonly Random _random;
    private readonly List<Ent> _entities = new();
    private readonly List<Player> _players = new();
    private readonly bool _rosterChanges;
    /// <summary>
    /// Ids start at 1, which leaves 0 free to mean no owner in Owner and an empty place in Slots
    /// and PickupTicks.
    /// </summary>
    private uint _nextId = 1;
    /// <summary>
    /// Heroes removed so far; it ends the falls at four and feeds the finishing place.
    /// </summary>
    private int _fallen;

    /// <summary>
    /// A match of <paramref name="heroCount"/> players; with <paramref name="rosterChanges"/> a player joins at tick 60
    /// and a hero falls every 50 ticks (four in all), otherwise every hero stays and nobody joins.
    /// </summary>
    public MatchSnapshotGenerator(int seed, int heroCount = 10, bool rosterChanges = true)
    {
        _random = new Random(seed);
        _rosterChanges = rosterChanges;
        // Must be the first entity added, because StepCircle finds the circle at index 0.
        Add(new Ent { Type = CircleType, Circle = new CircleRow { Index = 0, Radius = 250f, Damage = 5f, Center = new Vector3(10f, 0f, -5f) } });
        for (int i = 0; i < SpawnPoints; i++)
        {
            Add(new Ent { Type = SpawnType, Respawn = new RespawnRow { SpawnNextTime = 0f, Duration = 20f }, Pos = RandomPoint() });
        }

        for (int i = 0; i < heroCount; i++)
        {
            // The names repeat after eleven players. With the default ten, the last name is left
            // for the late joiner.
            AddPlayer(Names[i % Names.Length]);
        }

        for (int i = 0; i < NeutralSquads; i++)
        {
            AddNeutralSquad();
        }
    }

    /// <summary>The current tick (0 before the first <see cref="Step"/>).</summary>
    public int Tick { get; private set; }

    /// <summary>User entity id of player <paramref name="index"/> (in joining order).</summary>
    public uint UserOf(int index) => _players[index].User.Id;

    /// <summary>Number of instances now.</summary>
    public int InstanceCount => _entities.Count;

    /// <summary>Advances the match by one tick.</summary>
    public void Step()
    {
        Tick++;
        float time = Tick * TickSeconds;
        // Cleared before StepSquad rolls new heals, so a Fill after this Step sees only the heals
        // of the current tick.
        foreach (Ent e in _entities)
        {
            e.Heal = null; // heal rows live for one tick
        }

        if (_rosterChanges && Tick == 60)
        {
            AddPlayer(Names[^1]);
        }

        // Falls happen at ticks 50, 100, 150 and 200. Both roster changes run before the loops
        // below, since adding or removing list items during a foreach would throw.
        if (_rosterChanges && Tick % 50 == 0 && _fallen < 4)
        {
            KillHero();
        }

        StepCircle();
        foreach (Player p in _players)
        {
            if (p.Hero is not null)
            {
                StepHero(p, time);
            }
        }

        // Squads move after the heroes, so they follow positions of this tick, and a squad
        // captured just now already heads for its new leader. StepSquad may change entities but
        // must not add or remove any.
        foreach (Ent e in _entities)
        {
            if (e.Squad is not null)
            {
                StepSquad(e);
            }
        }

        StepCrowns();
    }

    /// <summary>Fills <paramref name="s"/> with the state of this tick, as the world's extraction does.</summary>
    public void Fill(Snapshot s)
    {
        // Reads the match without changing it, so it can be called for several snapshots in one
        // tick, or repeatedly on one snapshot, whose arrays are then reused.
        s.Tick = Tick;
        s.ServerTime = Tick * TickSeconds;
        s.AppliedInputTick = Tick;
        int n = _entities.Count;
        SnapshotArrays.Resize(ref s.InstanceIds, n);
        SnapshotArrays.Resize(ref s.InstanceTypes, n);
        SnapshotArrays.Resize(ref s.InstanceOwners, n);
        for (int i = 0; i < n; i++)
        {
            s.InstanceIds![i] = _entities[i].Id;
            s.InstanceTypes![i] = _entities[i].Type;
            s.InstanceOwners![i] = _entities[i].Owner;
        }

        s.InstanceCount = n;
        // Each table follows the same pattern: the predicate picks the entities that have the
        // component, and k is the row shared by the id array and every column of the table.
        s.CharacterBehaviourCount = Rows(e => e.HeroSettings.HasValue, ref s.CharacterBehaviourIds, (e, k) => Put(ref s.CharacterBehaviourSettingsIdData, k, e.HeroSettings!.Value));
        s.CrownBehaviourCount = Rows(e => e.CrownLevel.HasValue, ref s.CrownBehaviourIds, (e, k) => Put(ref s.CrownBehaviourLevelData, k, e.CrownLevel!.Value));
        s.DeathCircleComponentCount = Rows(e => e.Circle is not null, ref s.DeathCircleComponentIds, (e, k) =>
        {
            Put(ref s.DeathCircleComponentIndexData, k, e.Circle!.Index);
            Put(ref s.DeathCircleComponentCurrentRadiusData, k, e.Circle.Radius);
            Put(ref s.DeathCircleComponentDamageData, k, e.Circle.Damage);
            Put(ref s.DeathCircleComponentCurrentCenterData, k, e.Circle.Center);
        });
        s.HealComponentCount = Rows(e => e.Heal.HasValue, ref s.HealComponentIds, (e, k) => Put(ref s.HealComponentValueData, k, e.Heal!.Value));
        s.HealthComponentCount = Rows(e => e.Health is not null, ref s.HealthComponentIds, (e, k) =>
        {
            Put(ref s.HealthComponentHpData, k, e.Health!.Hp);
            Put(ref s.HealthComponentMaxHpData, k, e.Health.MaxHp);
        });
        s.InputCaptureCount = Rows(e => e.Controller.HasValue, ref s.InputCaptureIds, (e, k) => Put(ref s.InputCaptureControllerData, k, e.Controller!.Value));
        s.LevelComponentCount = Rows(e => e.Level.HasValue, ref s.LevelComponentIds, (e, k) => Put(ref s.LevelComponentLevelData, k, e.Level!.Value));
        s.ManaComponentCount = Rows(e => e.Mana is not null, ref s.ManaComponentIds, (e, k) =>
        {
            Put(ref s.ManaComponentManaData, k, e.Mana!.Mana);
            Put(ref s.ManaComponentMaxManaData, k, e.Mana.MaxMana);
            Put(ref s.ManaComponentRegenNextTimeData, k, e.Mana.RegenNextTime);
        });
        s.MatchFinishComponentCount = Rows(e => e.Place.HasValue, ref s.MatchFinishComponentIds, (e, k) => Put(ref s.MatchFinishComponentPlaceData, k, e.Place!.Value));
        s.MissionAttemptComponentCount = Rows(e => e.Missions is not null, ref s.MissionAttemptComponentIds, (e, k) =>
        {
            Put(ref s.MissionAttemptComponentSuccessData, k, e.Missions![0]);
            Put(ref s.MissionAttemptComponentNotEnoughManaData, k, e.Missions[1]);
        });
        s.NameComponentCount = Rows(e => e.Name is not null, ref s.NameComponentIds, (e, k) => Put(ref s.NameComponentNameData, k, e.Name));
        s.NeutralSquadRespawnComponentCount = Rows(e => e.Respawn is not null, ref s.NeutralSquadRespawnComponentIds, (e, k) =>
        {
            Put(ref s.NeutralSquadRespawnComponentSpawnNextTimeData, k, e.Respawn!.SpawnNextTime);
            Put(ref s.NeutralSquadRespawnComponentDurationData, k, e.Respawn.Duration);
        });
        s.OwnerComponentCount = Rows(e => e.OwnerRow.HasValue, ref s.OwnerComponentIds, (e, k) => Put(ref s.OwnerComponentEntityIdData, k, e.OwnerRow!.Value));
        s.KfPositionCount = Rows(e => e.Pos.HasValue, ref s.KfPositionIds, (e, k) => Put(ref s.KfPositionValData, k, e.Pos!.Value));
        s.KfRotationCount = Rows(e => e.Rot.HasValue, ref s.KfRotationIds, (e, k) => Put(ref s.KfRotationValData, k, e.Rot!.Value));
        s.PickupTimersCount = Rows(e => e.PickupTicks is not null, ref s.PickupTimersIds, (e, k) =>
        {
            // These arrays are changed in place by TryCapture, so a stored reference would let
            // later ticks alter a snapshot that is already filled.
            PutCopy(ref s.PickupTimersPickupTickData, k, e.PickupTicks!);
            PutCopy(ref s.PickupTimersTimerTargetsData, k, e.PickupTargets!);
        });
        s.SlotsCount = Rows(e => e.Slots is not null, ref s.SlotsIds, (e, k) => PutCopy(ref s.SlotsSlotSquadAssociationData, k, e.Slots!));
        s.SquadBehaviourCount = Rows(e => e.Squad is not null, ref s.SquadBehaviourIds, (e, k) =>
        {
            Put(ref s.SquadBehaviourSettingsIdData, k, e.Squad!.SettingsId);
            Put(ref s.SquadBehaviourViewRadiusData, k, e.Squad.ViewRadius);
            Put(ref s.SquadBehaviourSyncStateData, k, e.Squad.SyncState);
            Put(ref s.SquadBehaviourAssociationSlotIndexData, k, e.Squad.SlotIndex);
        });

        // A column this generator does not fill (a field added to the declaration since) carries zeros.
        for (int t = 0; t < SnapshotTables.Count; t++)
        {
            var table = (ReplicatedTable)t;
            SnapshotTables.ResizeData(s, table, SnapshotTables.RowCount(s, table));
        }
    }

    // Columns grow in steps of 32 and keep their rows, so a table can be filled row by row.
    private static void Put<T>(ref T[]? column, int k, T value)
    {
        if (column is null || column.Length <= k)
        {
            T[]? old = column;
            // Rounds up to the next multiple of 32 above k: rows 0 to 31 give a length of 32, row
            // 32 gives 64. The column can therefore be longer than the table has rows.
            column = new T[(k + 32) & ~31];
            old?.CopyTo(column, 0);
        }

        column[k] = value;
    }

    // Array fields are copied into arrays the snapshot owns, reusing the held one when the length matches.
    private static void PutCopy(ref uint[]?[]? column, int k, uint[] value)
    {
        if (column is null || column.Length <= k)
        {
            uint[]?[]? old = column;
            column = new uint[]?[(k + 32) & ~31];
            old?.CopyTo(column, 0);
        }

        // The held array belongs to this snapshot and is overwritten at the next fill, so whoever
        // needs older values must copy them first.
        uint[]? held = column[k];
        if (held is null || held.Length != value.Length)
        {
            held = new uint[value.Length];
        }

        value.CopyTo(held, 0);
        column[k] = held;
    }

    /// <summary>
    /// Passes over the entities twice, because the id array needs its exact size before it is
    /// filled. Rows come out in ascending id order, as the entity list has it. The predicate must
    /// give the same answer in both passes.
    /// </summary>
    private int Rows(Func<Ent, bool> has, ref uint[]? ids, Action<Ent, int> fill)
    {
        int count = 0;
        foreach (Ent e in _entities)
        {
            if (has(e))
            {
                count++;
            }
        }

        SnapshotArrays.Resize(ref ids, count);
        int k = 0;
        foreach (Ent e in _entities)
        {
            if (has(e))
            {
                ids![k] = e.Id;
                fill(e, k);
                k++;
            }
        }

        return count;
    }

    private Ent Add(Ent e)
    {
        // The id exists only after this call, so anything that refers to it, such as a user's
        // Owner, is set afterwards.
        e.Id = _nextId++;
        _entities.Add(e); // ids only grow, so the list stays in ascending id order
        return e;
    }

    private void AddPlayer(string name)
    {
        Ent user = Add(new Ent { Type = UserType });
        // A user owns itself, and its hero and squads carry the same id as Owner.
        user.Owner = user.Id;
        Vector3 start = RandomPoint();
        Ent hero = Add(new Ent
        {
            Type = HeroType,
            Owner = user.Id,
            HeroSettings = (uint)_random.Next(1, 5),
            Health = new HealthRow { Hp = 1200f, MaxHp = 1200f },
            Controller = user.Id,
            Level = 1,
            Mana = new ManaRow { Mana = 10f, MaxMana = 30f, RegenNextTime = 1f },
            Missions = new int[2],
            Name = name,
            OwnerRow = user.Id,
            Pos = start,
            Rot = Quaternion.Identity,
            PickupTicks = new uint[4],
            PickupTargets = new uint[4],
            Slots = new uint[SlotCount],
        });
        // A heading in radians from 0 to 2π, measured from +X towards +Z.
        var player = new Player { User = user, Hero = hero, Heading = (float)(_random.NextDouble() * Math.PI * 2) };
        for (int i = 0; i < SquadsPerHero; i++)
        {
            Ent squad = Add(new Ent
            {
                Type = SquadType,
                Owner = user.Id,
                Squad = new SquadRow { SettingsId = (uint)_random.Next(1, 5), ViewRadius = 8.5f, SyncState = 1, SlotIndex = (uint)i },
                Health = new HealthRow { Hp = 400f, MaxHp = 400f },
                OwnerRow = user.Id,
                Pos = start + new Vector3(i - 1, 0f, -2f),
                Rot = Quaternion.Identity,
                Leader = hero,
            });
            // Fills the first three of five slots, which leaves two for captured squads.
            hero.Slots![i] = squad.Id;
        }

        _players.Add(player);
    }

    /// <summary>
    /// Owner stays 0 and OwnerRow null, the pair of conditions by which TryCapture recognises a
    /// squad it may take.
    /// </summary>
    private void AddNeutralSquad()
    {
        Add(new Ent
        {
            Type = SquadType,
            Squad = new SquadRow { SettingsId = (uint)_random.Next(1, 5), ViewRadius = 6f, SyncState = 0, SlotIndex = 0 },
            Health = new HealthRow { Hp = 300f, MaxHp = 300f },
            Pos = RandomPoint(),
            Rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * 6f),
        });
    }

    private void StepCircle()
    {
        // CircleRow is a class, so the changes below reach the entity itself; with a struct they
        // would be lost in a copy.
        CircleRow circle = _entities[0].Circle!;
        if (Tick > 30)
        {
            // Loses 0.05 per tick after tick 30, so shrinking from 250 to the floor of 20 takes
            // about 4600 ticks.
            circle.Radius = MathF.Max(20f, circle.Radius - 0.05f);
            circle.Center += new Vector3(0.01f, 0f, 0.005f);
        }

        if (Tick % 100 == 0)
        {
            // The index rises every 100 ticks and stops at 7. Damage follows from it: 12.5 at
            // index 1 and 57.5 at index 7, reached at tick 700.
            circle.Index = Math.Min(7, circle.Index + 1);
            circle.Damage = 5f + (circle.Index * 7.5f);
        }
    }

    private void StepHero(Player p, float time)
    {
        Ent hero = p.Hero!;
        if (_random.NextDouble() < 0.05)
        {
            // Turns by up to one radian either way.
            p.Heading += (float)(_random.NextDouble() - 0.5) * 2f;
        }

        // Heroes mostly run; now and then one stands still for a while.
        if (_random.NextDouble() < 0.02)
        {
            p.Standing = !p.Standing;
        }

        if (!p.Standing)
        {
            var dir = new Vector3(MathF.Cos(p.Heading), 0f, MathF.Sin(p.Heading));
            // Five units per second, about 0.167 per tick. A step that would pass 200 on either
            // axis is not taken; the hero turns round instead and moves again on a later tick.
            Vector3 next = hero.Pos!.Value + (dir * 5f * TickSeconds);
            if (MathF.Abs(next.X) > 200f || MathF.Abs(next.Z) > 200f)
            {
                p.Heading += MathF.PI;
            }
            else
            {
                hero.Pos = next;
            }

            // A positive turn about Y carries +X towards -Z, while the heading runs towards +Z,
            // hence the minus sign.
            hero.Rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -p.Heading);
        }

        if (time >= hero.Mana!.RegenNextTime)
        {
            hero.Mana.Mana = MathF.Min(hero.Mana.MaxMana, hero.Mana.Mana + 1f);
            // Advances from the due time rather than from the current time, so late ticks do not
            // add up to drift. It also advances when mana is already full.
            hero.Mana.RegenNextTime += 1f;
        }

        if (_random.NextDouble() < 0.03)
        {
            // Damage stops at 1, so a hero never dies here; only KillHero removes one.
            hero.Health!.Hp = MathF.Max(1f, hero.Health.Hp - (float)(_random.NextDouble() * 40.0));
        }

        // The draw comes before the mana check, so it is used up whatever the mana is. The second
        // draw happens only when this condition fails, and Missions[1] then grows by chance alone.
        if (_random.NextDouble() < 0.01 && hero.Mana.Mana >= 5f)
        {
            hero.Mana.Mana -= 5f;
            hero.Missions![0]++;
        }
        else if (_random.NextDouble() < 0.005)
        {
            hero.Missions![1]++;
        }

        if (_random.NextDouble() < 0.01)
        {
            TryCapture(p);
        }
    }

    private void StepSquad(Ent squad)
    {
        SquadRow row = squad.Squad!;
        // Squads without a leader, neutral ones and those of fallen heroes, stay where they are.
        if (squad.Leader is { Pos: not null } leader && _entities.Contains(leader))
        {
            // Subtracting a float keeps slot 0 at -1 instead of wrapping the unsigned index. The
            // offsets match those in AddPlayer, so starting squads begin in place; slot 3 stands
            // at +2.
            Vector3 target = leader.Pos!.Value + new Vector3(row.SlotIndex - 1f, 0f, -2f);
            Vector3 pos = squad.Pos!.Value;
            Vector3 step = target - pos;
            // Closes a fifth of the gap per tick and stops within 0.01 units, so position and
            // rotation stay unchanged once the leader rests and the squad has caught up.
            if (step.LengthSquared() > 0.0001f)
            {
                squad.Pos = pos + (step * 0.2f);
                squad.Rot = leader.Rot;
            }
        }

        if (_random.NextDouble() < 0.02)
        {
            // The heal row keeps the rolled amount even when health is capped: 395 of 400 with a
            // heal of 20 gives 400, and the row still says 20.
            squad.Heal = (float)(_random.NextDouble() * 30.0);
            squad.Health!.Hp = MathF.Min(squad.Health.MaxHp, squad.Health.Hp + squad.Heal.Value);
        }
        else if (_random.NextDouble() < 0.03)
        {
            squad.Health!.Hp = MathF.Max(1f, squad.Health.Hp - (float)(_random.NextDouble() * 25.0));
        }

        // Owned squads get a state from 1 to 8, as the upper bound of Next is exclusive; squads
        // without an owner row get 0 or 8.
        if (_random.NextDouble() < 0.01)
        {
            // States cycle through escort, chase, attack, missions and stun (8).
            row.SyncState = squad.OwnerRow.HasValue ? (uint)_random.Next(1, 9) : (_random.NextDouble() < 0.5 ? 0u : 8u);
        }
    }

    private void TryCapture(Player p)
    {
        Ent hero = p.Hero!;
        // Slots are never emptied, so a hero can capture at most two squads, at indexes 3 and 4.
        int free = Array.IndexOf(hero.Slots!, 0u);
        // Find takes the lowest id. Squads of fallen heroes keep a nonzero Owner and are passed
        // over, so only the squads created neutral can be captured.
        Ent? neutral = _entities.Find(e => e.Squad is not null && !e.OwnerRow.HasValue && e.Owner == 0);
        if (free < 0 || neutral is null)
        {
            return;
        }

        neutral.Owner = p.User.Id;
        neutral.OwnerRow = p.User.Id;
        neutral.Leader = hero;
        neutral.Squad!.SyncState = 1;
        neutral.Squad.SlotIndex = (uint)free;
        hero.Slots![free] = neutral.Id;
        // Zero marks an unused timer. Entries are not cleared once their tick has passed, so each
        // capture takes the next place.
        int timer = Array.IndexOf(hero.PickupTicks!, 0u);
        if (timer >= 0)
        {
            // The capture timer arrays change in place, as the simulation does.
            hero.PickupTicks![timer] = (uint)(Tick + 45);
            hero.PickupTargets![timer] = neutral.Id;
        }

        // Picks the first spawn point each time and sets its next time 20 seconds ahead. The value
        // is only exported; no squad is spawned from it here.
        Ent spawn = _entities.Find(e => e.Respawn is not null)!;
        spawn.Respawn!.SpawnNextTime = (Tick * TickSeconds) + spawn.Respawn.Duration;
    }

    private void KillHero()
    {
        // The earliest joined player who still has a hero falls first.
        Player? victim = _players.Find(p => p.Hero is not null);
        if (victim is null)
        {
            return;
        }

        Ent hero = victim.Hero!;
        _entities.Remove(hero);
        victim.Hero = null;
        _fallen++;
        // Counted after the increment, so the first of ten players to fall gets place 10. The user
        // entity stays in the list to carry the place.
        victim.User.Place = (uint)(_players.Count - _fallen + 1);

        // Its squads turn neutral but stay: the owner row goes while the instance remains.
        foreach (Ent e in _entities)
        {
            if (e.Leader == hero)
            {
                e.Leader = null;
                e.OwnerRow = null;
                e.Squad!.SyncState = 0;
            }
        }

        // The crown appears where the hero fell and is due for pickup 40 ticks later; a fall at
        // tick 50 is picked up at tick 90.
        Add(new Ent { Type = CrownType, CrownLevel = 2, Pos = hero.Pos, Rot = Quaternion.Identity, CrownPickTick = Tick + 40 });
    }

    private void StepCrowns()
    {
        // Handles at most one due crown per tick; another would wait for the next.
        Ent? crown = _entities.Find(e => e.CrownLevel.HasValue && e.CrownPickTick <= Tick);
        if (crown is null)
        {
            return;
        }

        _entities.Remove(crown);
        // The first player with a hero gains the crown's levels, from 1 to 3 for a first crown,
        // wherever that hero stands. With no hero left, the crown just disappears.
        Player? picker = _players.Find(p => p.Hero is not null);
        if (picker is not null)
        {
            picker.Hero!.Level += crown.CrownLevel!.Value;
        }
    }

    /// <summary>
    /// Draws x, y and z in that order. The range of 180 keeps starting points inside the 200 limit
    /// that StepHero enforces.
    /// </summary>
    private Vector3 RandomPoint() =>
        new((float)((_random.NextDouble() * 360.0) - 180.0), (float)(_random.NextDouble() * 2.0), (float)((_random.NextDouble() * 360.0) - 180.0));

    /// <summary>
    /// Players are never removed, so indexes in joining order stay valid; Hero becomes null when
    /// the hero falls.
    /// </summary>
    private sealed class Player
    {
        public Ent User = null!;
        public Ent? Hero;
        public float Heading;
        public bool Standing;
    }

    /// <summary>
    /// One entity of any kind. A null component field means no row in that table, so clearing a
    /// field removes the row while the instance remains. Owner goes out with the instance itself
    /// and OwnerRow as a table of its own, which lets KillHero drop one and keep the other. Leader
    /// and CrownPickTick drive the simulation and are not exported.
    /// </summary>
    private sealed class Ent
    {
        public uint Id;
        public string Type = string.Empty;
        public uint Owner;
        public Ent? Leader;
        public int CrownPickTick;
        public uint? HeroSettings;
        public int? CrownLevel;
        public CircleRow? Circle;
        public float? Heal;
        public HealthRow? Health;
        public uint? Controller;
        public int? Level;
        public ManaRow? Mana;
        public uint? Place;
        public int[]? Missions;
        public string? Name;
        public RespawnRow? Respawn;
        public uint? OwnerRow;
        public Vector3? Pos;
        public Quaternion? Rot;
        public uint[]? PickupTicks;
        public uint[]? PickupTargets;
        public uint[]? Slots;
        public SquadRow? Squad;
    }

    private sealed class CircleRow
    {
        public int Index;
        public float Radius;
        public float Damage;
        public Vector3 Center;
    }

    private sealed class HealthRow
    {
        public float Hp;
        public float MaxHp;
    }

    private sealed class ManaRow
    {
        public float Mana;
        public float MaxMana;
        public float RegenNextTime;
    }

    private sealed class RespawnRow
    {
        public float SpawnNextTime;
        public float Duration;
    }

    private sealed class SquadRow
    {
        public uint SettingsId;
        public float ViewRadius;
        public uint SyncState;
        public uint SlotIndex;
    }
}
