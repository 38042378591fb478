/*
 * Checks that the authority's replicated tables survive the trip through a `Snapshot` into a
 * client world. The constructor builds a server with two players, two squads and some movement,
 * beside a client that knows nothing until `ReadState`. Tests change the server, call `Write`,
 * apply the result, and compare either single components or, through `AssertSameTables`, a second
 * snapshot written from the client. Entity ids differ between the worlds, so `NetToEntity` leads
 * from server ids to client entities and `ToNet` leads back. Further tests cover array ownership,
 * removal of rows and instances, and reuse of buffers.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Snapshots;

public sealed class WorldStateSnapshotTests : IDisposable
{
    /// <summary>
    /// Each name is the start of the `Snapshot` fields of its table: name plus `Count`, `Ids`, and
    /// the columns ending in `Data`. They are found by reflection, so a renamed field breaks at run
    /// time and not at compile time. No name here is the start of another, which the `First` in
    /// `Column` relies on. A table left out is not compared.
    /// </summary>
    private static readonly string[] Tables =
    [
        "CharacterBehaviour", "CrownBehaviour", "DeathCircleComponent", "HealComponent", "HealthComponent", "InputCapture",
        "LevelComponent", "ManaComponent", "MatchFinishComponent", "MissionAttemptComponent", "NameComponent",
        "NeutralSquadRespawnComponent", "OwnerComponent", "KfPosition", "KfRotation", "PickupTimers", "Slots", "SquadBehaviour",
    ];

    private readonly MatchFixture _match = new();
    private readonly WorldState _server;
    private readonly WorldState _client;
    private readonly uint _ann;
    private readonly uint _bo;
    private readonly Entity _annHero;
    private readonly SquadBehaviour _squad;

    public WorldStateSnapshotTests()
    {
        _server = _match.CreateWorld(hasAuthority: true);
        _client = _match.CreateWorld(hasAuthority: false);
        (_ann, var annQueue) = MatchFixture.Join(_server, "Ann");
        (_bo, _) = MatchFixture.Join(_server, "Bo");
        _annHero = MatchFixture.HeroOf(_server, _ann);
        MatchFixture.Place(_server, _annHero, new Vector3(-4f, 0f, 0f));
        _squad = _match.AttachSquad(_server, _annHero, _ann, 0);
        _match.AttachSquad(_server, _annHero, _ann, 2);
        // The direction has length 1 (0.36 + 0.64), and the samples are queued before the ten
        // steps that use them. Ann's hero thus walks away from its start, and the snapshots carry
        // a position that a plain spawn would not give.
        MatchFixture.Hold(_server, annQueue, new InputSample { MoveDirection = new Vector2(0.6f, 0.8f) }, 10);
        MatchFixture.Step(_server, 10);
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void Extract_ThenApplyToAClient_GivesEqualReplicatedTables()
    {
        // These changes put distinctive values into the tables, so the comparison below cannot
        // pass just because both sides hold defaults.
        _server.GetTable<MatchFinishComponent>().AddComponent(new Entity(_bo), new MatchFinishComponent { Place = 2 });
        _server.GetTable<MissionAttemptComponent>().FindComponent(_annHero, out _).NotEnoughMana = 3;
        _server.GetTable<Slots>().FindComponent(_annHero, out _).SlotSquadAssociation![4] = 77;
        _squad.SetStunned();
        Snapshot sent = Write(_server);

        _client.ReadState(predicted: false, sent);
        Snapshot mirrored = Write(_client);

        Assert.Equal(sent.InstanceCount, mirrored.InstanceCount);
        // The mirrored ids are in the client's numbering and are mapped back first. The sequences
        // are compared in order, so the instances must also come in the authority's order.
        Assert.Equal(Ids(sent.InstanceIds, sent.InstanceCount), Ids(mirrored.InstanceIds, mirrored.InstanceCount).Select(ToNet));
        Assert.Equal(sent.InstanceTypes!.Take(sent.InstanceCount), mirrored.InstanceTypes!.Take(mirrored.InstanceCount));
        AssertSameTables(sent, mirrored);
        // Two heroes and two squads carry health, hence 2 + 2 = 4 health rows; the check guards
        // against comparing empty tables.
        Assert.True(sent.SquadBehaviourCount == 2 && sent.CharacterBehaviourCount == 2 && sent.HealthComponentCount == 4);
        Assert.Contains(8u, Column<uint>(sent, "SquadBehaviourSyncStateData"));
        SquadBehaviour mirroredSquad = _client.GetEngineComponent<SquadBehaviour>(_client.NetToEntity(_squad.EntityId.Id))!;
        Assert.Equal(SquadState.Stunned, mirroredSquad.State);
        Assert.False(_client.GetTable<ChangeStateMarkerComponent>().HasComponent(mirroredSquad.EntityId), "a state from a snapshot is no state change of the client's own");
    }

    // The base speed does not travel: a client whose copy of its own hero lacked it predicted no step at all.
    [Fact]
    public void ClientsOwnHero_PredictsStepsAtItsTypesSpeed_ThoughTheSpeedDoesNotTravel()
    {
        // The snapshot comes first because the hero's copy exists only after it. The queue and the
        // local controller are then set before `PostRestore`, and the steps follow last.
        _client.ReadState(predicted: false, Write(_server));
        Entity copy = _client.NetToEntity(_annHero.Id);
        Assert.False(_client.GetTable<SpeedStaticComponent>().HasComponent(copy));
        var queue = new PlayerInputQueue<InputSample>(64);
        _client.InputQueues.SetPersonalQueue(0, queue);
        _client.InputQueues.LocalController = _ann;
        _client.PostRestore(_ann, hasInput: true);
        CharacterBehaviour hero = _client.GetEngineComponent<CharacterBehaviour>(copy)!;
        // Taken after `PostRestore`, so that any placing of the object done there does not count
        // as predicted movement.
        Vector3 at = hero.Transform.Position;

        MatchFixture.Hold(_client, queue, new InputSample { MoveDirection = new Vector2(1f, 0f) }, 6);
        MatchFixture.Step(_client, 6);

        // The distance is speed times 6 ticks times the tick length, with the speed read from the
        // server because the client has no such row. The 10% margin allows for small losses on the
        // way, while a hero that stands still gives 0 and fails.
        float expected = _server.GetTable<SpeedStaticComponent>().FindComponent(_annHero, out _).Speed * 6 * MatchFixture.TickLength;
        Assert.InRange(hero.Transform.Position.X - at.X, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void AppliedState_PutsTheMirroredObjectsWhereTheAuthoritysStand()
    {
        Snapshot sent = Write(_server);
        _client.ReadState(predicted: false, sent);

        // The user id passed here decides which hero counts as the client's own: Ann's ends up not
        // remote, Bo's remote.
        _client.PostRestore(_ann, hasInput: true);

        CharacterBehaviour serverHero = _server.GetEngineComponent<CharacterBehaviour>(_annHero)!;
        CharacterBehaviour clientHero = _client.GetEngineComponent<CharacterBehaviour>(_client.NetToEntity(_annHero.Id))!;
        Assert.Equal(serverHero.Transform.LocalPosition, clientHero.Transform.LocalPosition);
        Assert.Equal(serverHero.Transform.LocalRotation, clientHero.Transform.LocalRotation);
        Assert.False(clientHero.SceneObject.GetComponent<KorframeInstance>()!.Remote, "the client's own hero moves by prediction");
        CharacterBehaviour otherHero = _client.GetEngineComponent<CharacterBehaviour>(_client.NetToEntity(MatchFixture.HeroOf(_server, _bo).Id))!;
        Assert.True(otherHero.SceneObject.GetComponent<KorframeInstance>()!.Remote);
    }

    [Fact]
    public void LaterChangesOfTheWorld_LeaveATakenSnapshotAlone()
    {
        Snapshot taken = Write(_server);
        // The earlier values must be real copies. `Column` copies only the outer array, so the
        // inner slot array needs its own `ToArray`; otherwise the later check would compare an
        // array with itself.
        uint[] slotsBefore = Column<uint[]>(taken, "SlotsSlotSquadAssociationData")[0].ToArray();
        float[] hpBefore = Column<float>(taken, "HealthComponentHpData").ToArray();
        Vector3[] positionsBefore = Column<Vector3>(taken, "KfPositionValData").ToArray();

        // The slot and timer values are written in place into the server's live arrays, so a
        // snapshot that merely kept a reference would show 999 or 998.
        _server.GetTable<Slots>().FindComponent(_annHero, out _).SlotSquadAssociation![0] = 999;
        _server.GetTable<PickupTimers>().FindComponent(_annHero, out _).TimerTargets![1] = 998;
        _server.GetTable<HealthComponent>().FindComponent(_annHero, out _).Hp = 1f;
        MatchFixture.Step(_server, 5);

        Assert.Equal(slotsBefore, Column<uint[]>(taken, "SlotsSlotSquadAssociationData")[0]);
        Assert.DoesNotContain(998u, Column<uint[]>(taken, "PickupTimersTimerTargetsData").SelectMany(a => a));
        Assert.Equal(hpBefore, Column<float>(taken, "HealthComponentHpData"));
        Assert.Equal(positionsBefore, Column<Vector3>(taken, "KfPositionValData"));
    }

    [Fact]
    public void AppliedState_NeverSharesAnArrayWithTheSnapshot()
    {
        Snapshot sent = Write(_server);
        _client.ReadState(predicted: false, sent);

        // The opposite direction of the previous test: writing into the client's table must not
        // reach back into the snapshot it was read from, or applying that snapshot again would
        // give altered data.
        _client.GetTable<Slots>().FindComponent(_client.NetToEntity(_annHero.Id), out _).SlotSquadAssociation![0] = 555;

        Assert.DoesNotContain(555u, Column<uint[]>(sent, "SlotsSlotSquadAssociationData").SelectMany(a => a));
    }

    [Fact]
    public void RowsOfPlainEntities_AndOneTickRows_NeverTravel()
    {
        // `CreateEntity` gives an entity that is no networked instance, so its rows stay behind
        // even in the health table, which otherwise travels. The heal row sits on a real squad
        // instead, so its absence after the step comes from the row's short life and not from its
        // entity.
        Entity circle = _server.CreateEntity();
        _server.GetTable<DeathCircleComponent>().AddComponent(circle, new DeathCircleComponent { CurrentRadius = 40f });
        _server.GetTable<HealthComponent>().AddComponent(circle, new HealthComponent { Hp = 1f, MaxHp = 1f });
        _server.GetTable<HealComponent>().AddComponent(_squad.EntityId, new HealComponent { Value = 5f });
        MatchFixture.Step(_server);

        Snapshot sent = Write(_server);

        Assert.Equal(0, sent.DeathCircleComponentCount);
        Assert.Equal(0, sent.HealComponentCount);
        Assert.DoesNotContain(circle.Id, Ids(sent.HealthComponentIds, sent.HealthComponentCount));
    }

    [Fact]
    public void UsersAndHeroesOnly_GiveEmptySquadTables_AndHealthOfHeroesOnly()
    {
        // A world of its own is needed, since `_server` already holds squads from the constructor.
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, _) = MatchFixture.Join(world);
        MatchFixture.Step(world);

        Snapshot sent = Write(world);

        Assert.Equal(0, sent.SquadBehaviourCount);
        Assert.Equal([MatchFixture.HeroOf(world, user).Id], Ids(sent.HealthComponentIds, sent.HealthComponentCount));
        // One joined player makes 3 instances, yet only the hero among them has a health row.
        Assert.Equal(3, sent.InstanceCount);
    }

    [Fact]
    public void ARowTheAuthorityDropped_IsDroppedOnTheClient_AndApplyingTwiceChangesNothingMore()
    {
        _client.ReadState(false, Write(_server));
        Entity mirroredSquad = _client.NetToEntity(_squad.EntityId.Id);
        Assert.True(_client.GetTable<OwnerComponent>().HasComponent(mirroredSquad));
        // This entity has no counterpart on the server, so its row is the one a careless "delete
        // what the snapshot lacks" would take away.
        Entity clientOnly = _client.CreateEntity();
        _client.GetTable<OwnerComponent>().AddComponent(clientOnly, new OwnerComponent { EntityId = 1 });

        _server.GetTable<OwnerComponent>().Delete(_squad.EntityId);
        MatchFixture.Step(_server);
        Snapshot sent = Write(_server);
        _client.ReadState(false, sent);
        // The second read of the same snapshot must find nothing left to add or delete.
        _client.ReadState(false, sent);

        Assert.False(_client.GetTable<OwnerComponent>().HasComponent(mirroredSquad));
        Assert.True(_client.GetTable<OwnerComponent>().HasComponent(clientOnly), "rows of entities that are no mirrored instances stay");
        // The extra owner row on the client does not upset the row counts, because rows of plain
        // entities are not written into a snapshot.
        AssertSameTables(sent, Write(_client));
    }

    [Fact]
    public void VanishedInstances_AreRemovedFromTheClient()
    {
        _client.ReadState(false, Write(_server));
        // Both mirrors are looked up while the hero is still there; after the next snapshot its
        // net id no longer has an instance to lead to.
        Entity mirroredHero = _client.NetToEntity(_annHero.Id);
        SquadBehaviour mirroredSquad = _client.GetEngineComponent<SquadBehaviour>(_client.NetToEntity(_squad.EntityId.Id))!;

        _server.OnClientDisconnect(_ann);
        MatchFixture.Step(_server);
        _client.ReadState(false, Write(_server));
        // The frame runs before the checks, so a squad object queued for destruction would already
        // show as destroyed.
        _match.RunFrame();

        Assert.False(_client.IsAlive(mirroredHero));
        Assert.False(mirroredSquad.SceneObject.IsDestroyed, "the squads of a leaving player stay, neutral");
        Assert.Equal((uint)SquadState.Neutral, mirroredSquad.SyncState);
    }

    [Fact]
    public void ARowLeaving_MovesTheRowArraysAfterIt_WithoutAllocating()
    {
        Entity boHero = MatchFixture.HeroOf(_server, _bo);
        ITable<Slots> slots = _server.GetTable<Slots>();
        // The two lengths differ on purpose: once Ann's row is gone, Bo's 5 values move to row 0,
        // whose old array holds only 3. Reusing arrays by row index would force a new one, so Bo's
        // array has to move along with his row.
        slots.FindComponent(_annHero, out _).SlotSquadAssociation = [1, 2, 3];
        slots.FindComponent(boHero, out _).SlotSquadAssociation = [4, 5, 6, 7, 8];
        var snapshot = new Snapshot(new StringIntMap());
        // The first write creates the buffers; only a later write into the same snapshot can do
        // without allocating.
        _server.WriteState(snapshot);
        uint[]?[] rows = snapshot.SlotsSlotSquadAssociationData!;
        Assert.Equal(2, snapshot.SlotsCount);
        uint[] boArray = rows[1]!;
        Assert.Equal([4u, 5u, 6u, 7u, 8u], boArray);

        _server.DestroyEntity(_annHero);
        slots.FindComponent(boHero, out _).SlotSquadAssociation![0] = 9;
        // The window opens after the changes to the world and is read before the asserts, so the
        // count covers `WriteState` alone.
        AllocationWindow allocations = AllocationWindow.Open();
        _server.WriteState(snapshot);
        long allocated = allocations.Allocated;

        Assert.Equal(1, snapshot.SlotsCount);
        Assert.Equal(boHero.Id, snapshot.SlotsIds![0]);
        // The same array now stands one row lower and holds the new first value 9, so it was moved
        // and then filled again.
        Assert.Same(boArray, snapshot.SlotsSlotSquadAssociationData![0]);
        Assert.Equal([9u, 5u, 6u, 7u, 8u], snapshot.SlotsSlotSquadAssociationData[0]!);
        // Reuse must not turn into sharing: the snapshot still keeps an array apart from the
        // table's own.
        Assert.NotSame(slots.FindComponent(boHero, out _).SlotSquadAssociation, snapshot.SlotsSlotSquadAssociationData[0]);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Extraction_KeepsArraysThatAreLongEnough()
    {
        var snapshot = new Snapshot(new StringIntMap());
        // Long enough: as many rows as the world's table can hold.
        var ids = new uint[TableManager.InitialTableCapacity];
        var hp = new float[TableManager.InitialTableCapacity];
        snapshot.HealthComponentIds = ids;
        snapshot.HealthComponentHpData = hp;

        _server.WriteState(snapshot);
        // The preset arrays stay although 100 is no multiple of 32, since only one that is too
        // short is replaced. Columns that began as null are sized by the table's capacity and not
        // by its few rows.
        _server.WriteState(snapshot);

        Assert.Same(ids, snapshot.HealthComponentIds);
        Assert.Same(hp, snapshot.HealthComponentHpData);
        Assert.Equal(4, snapshot.HealthComponentCount);
        Assert.Equal(128, snapshot.ManaComponentIds!.Length); // the capacity of the world's table, 100 rows, raised to a multiple of 32
    }

    private static Snapshot Write(WorldState world)
    {
        var snapshot = new Snapshot(new StringIntMap()) { Tick = world.Tick };
        world.WriteState(snapshot);
        return snapshot;
    }

    /// <summary>
    /// Leads from a client entity id to the authority's id; it is meant for ids of mirrored
    /// instances.
    /// </summary>
    private uint ToNet(uint local) => _client.EntityToNet(new Entity(local));

    /// <summary>
    /// Row arrays are usually longer than the row count, so the unused tail is cut off; null, as in
    /// a snapshot not yet written, counts as no rows.
    /// </summary>
    private static uint[] Ids(uint[]? ids, int count) => (ids ?? []).Take(count).ToArray();

    /// <summary>
    /// Reads one column by field name and cuts it to the table's row count. For
    /// `HealthComponentHpData` the matching table is `HealthComponent`, so the length comes from
    /// `HealthComponentCount`. `T` must be the column's element type, or the cast fails.
    /// </summary>
    private static T[] Column<T>(Snapshot snapshot, string column)
    {
        string table = Tables.First(t => column.StartsWith(t, StringComparison.Ordinal));
        int count = (int)typeof(Snapshot).GetField(table + "Count")!.GetValue(snapshot)!;
        var array = (T[]?)typeof(Snapshot).GetField(column)!.GetValue(snapshot);
        return (array ?? []).Take(count).ToArray();
    }

    // Compares every table column by column; row ids are compared in the authority's numbering.
    private void AssertSameTables(Snapshot sent, Snapshot mirrored)
    {
        foreach (string table in Tables)
        {
            int count = (int)typeof(Snapshot).GetField(table + "Count")!.GetValue(sent)!;
            // Equal counts are checked first, because the loops below index both sides with the
            // one count.
            Assert.True(count == (int)typeof(Snapshot).GetField(table + "Count")!.GetValue(mirrored)!, table + " row count");
            uint[] sentIds = Ids((uint[]?)typeof(Snapshot).GetField(table + "Ids")!.GetValue(sent), count);
            uint[] mirroredIds = Ids((uint[]?)typeof(Snapshot).GetField(table + "Ids")!.GetValue(mirrored), count).Select(ToNet).ToArray();
            Assert.True(sentIds.SequenceEqual(mirroredIds), table + " ids");
            // Columns are picked by prefix and by the ending `Data`, so a new column of a listed
            // table is compared without a change here.
            foreach (FieldInfo column in typeof(Snapshot).GetFields().Where(f => f.Name.StartsWith(table, StringComparison.Ordinal) && f.Name.EndsWith("Data", StringComparison.Ordinal)))
            {
                var a = (IList?)column.GetValue(sent);
                var b = (IList?)column.GetValue(mirrored);
                for (int j = 0; j < count; j++)
                {
                    object? x = a![j];
                    object? y = b![j];
                    // Arrays are compared by content, as `Equals` on two arrays only compares
                    // references. Ids inside such arrays are not mapped, so slot entries must hold
                    // the same numbers on both sides.
                    bool same = x is uint[] xa && y is uint[] ya ? xa.SequenceEqual(ya) : Equals(x, y);
                    Assert.True(same, $"{column.Name}[{j}]: {x} vs {y}");
                }
            }
        }
    }
}
