/*
 * Plays a hosted match with one joined client and checks that the client shows what the authority
 * simulates, and that the client's input and departure take effect on the authority. The
 * constructor launches the server, joins the client to its port and waits for the first snapshots,
 * so each test starts in a running match. Tests then step the two fixtures in turn, or call
 * StepUntil on one and pass it the other. The two worlds have entity ids of their own, so
 * comparisons translate them with EntityToNet and NetToEntity, or with InAuthorityIds for a whole
 * snapshot.
 */
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Hosting.Tests.Host;
using Tolvane.Hosting.Tests.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.EndToEnd;

/// <summary>
/// An authority hosting the release map with five bots and a client joining it, each in its own engine runtime, both
/// launched through the headless launcher and stepped alternately in one test over real loopback UDP.
/// </summary>
public sealed class ClientServerMatchTests : IDisposable
{
    /// <summary>
    /// Limit for each StepUntil wait. A wait that fails returns false, and the assertion around it
    /// says what did not happen.
    /// </summary>
    private const int RealTimeBound = 10_000;

    private readonly HostFixture _serverSide = new();
    private readonly HostFixture _clientSide = new();
    private readonly GameHostWrapper _server;
    private readonly GameHostWrapper _client;

    public ClientServerMatchTests()
    {
        // Seeded before the first launch, so that draws made while the match is set up start from
        // the same state in each run.
        GameRandom.Seed(77);
        _server = _serverSide.Launch("korframe:l?listen=0&name=A&botcount=5")!;
        Assert.NotNull(_server);
        // The launch address fixes no port the client could know in advance, so the port is read
        // back from the launched host.
        int port = HostFixture.PortOf(_server);
        // The join needs answers from the server, so it is only started here and both sides are
        // stepped until it completes. Waiting on the task at once would block the thread that has
        // to step them.
        Task<GameHostWrapper?> join = _clientSide.StartLaunch("korframe://127.0.0.1:" + port + "?name=B");
        Assert.True(_clientSide.StepUntil(() => join.IsCompleted, RealTimeBound, _serverSide), "the client's launch did not finish");
        _client = join.Result!;
        Assert.NotNull(_client);
        // A finished launch is not enough: the tests read the client's world and its snapshot
        // history, so both must have passed tick 0.
        Assert.True(
            _clientSide.StepUntil(() => ClientGame.IsReady && ClientWorld.Tick > 0 && ClientGame.ServerHistory!.LastTick > 0, RealTimeBound, _serverSide),
            "the client did not become ready");
    }

    private GameInstance ServerGame => _server.GameInstance!;

    private GameInstance ClientGame => _client.GameInstance!;

    private WorldState ServerWorld => _server.WorldState!;

    private WorldState ClientWorld => _client.WorldState!;

    /// <summary>
    /// Used as an authority id without translation; the first test backs this by comparing it with
    /// the ClientController of the client's connection.
    /// </summary>
    private uint ClientUser => ClientGame.LocalEntity;

    [Fact]
    public void Client_IsAClientHost_WithTheUserTheAuthorityGaveIt()
    {
        Assert.Equal(GameHost.ClientName, _client.GameHost.SceneObject.Name);
        Assert.Null(_client.GameHost.GameId);
        Assert.False(ClientGame.HasAuthority);
        // Five bots and the client make six connections. The authority's own player has none,
        // which is why the user table below holds seven.
        Assert.Equal(6, ServerGame.GetConnectionsCount());
        ClientConnection person = Assert.Single(ServerGame.GetConnections(), c => c is not FakeClientConnection);
        Assert.Equal(person.ClientController, ClientUser);
        Assert.Equal(7, ServerWorld.GetRefTable<UserController>().Count);
    }

    [Fact]
    public void EveryReceivedSnapshot_EqualsTheAuthoritysTick_AndTheClientWorldMirrorsItsInstances()
    {
        int compared = 0;
        int lastCompared = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            _serverSide.Step();
            _clientSide.Step();
            // The datagrams cross a real socket, so a moment of real time is given for them to
            // arrive between frames.
            Thread.Sleep(1);
            SnapshotHistory received = ClientGame.ServerHistory!;
            int tick = received.LastTick;
            // Skips frames that brought no newer snapshot, and ticks the authority's history does
            // not hold, as there is nothing to compare them with.
            if (tick == lastCompared || !ServerGame.LocalHistory!.Has(tick))
            {
                continue;
            }

            lastCompared = tick;
            var expected = (Snapshot)ServerGame.LocalHistory.Get(tick);
            var actual = (Snapshot)received.Get(tick);
            // OnWire turns the authority's full snapshot into what this user is sent; comparing
            // with the full one would report rows that never travel.
            SnapshotModel.AssertEqual(SnapshotModel.OnWire(expected, ClientUser), SnapshotModel.Of(actual), "tick " + tick);
            compared++;
        }

        // Without a minimum the test would pass when no snapshot arrived and nothing was compared.
        Assert.True(compared > 30, "only " + compared + " snapshots arrived in 90 frames");

        // The client's world holds the objects the authority lists, a few ticks behind it at most.
        for (int sample = 0; sample < 3; sample++)
        {
            string? difference = null;
            // The client trails the authority, so the two sets may differ at a given moment.
            // Stepping goes on until they agree, and the last difference is kept for the failure
            // message.
            bool mirrored = _clientSide.StepUntil(
                () => (difference = InstanceDifference(ServerWorld, ClientWorld)) is null,
                RealTimeBound,
                _serverSide);
            Assert.True(mirrored, "the client's instances never matched the authority's: " + difference);
            for (int i = 0; i < 15; i++)
            {
                _serverSide.Step();
                _clientSide.Step();
                Thread.Sleep(1);
            }
        }
    }

    [Fact]
    public void ClientWorld_HoldsTheAuthoritysReplicatedTables_AFewTicksBehindItsNewestTick()
    {
        // The client's clock runs the interpolation delay behind the newest tick it received, and the socket and the
        // frame order add at most a tick or two.
        int delayTicks = (int)MathF.Ceiling(ClientGame.TimeController.InterpolationDelay * GameConstants.TickRate);
        // The delay in ticks is rounded up before the margin is added: 0.25 s at 30 ticks per
        // second would be 7.5, so 8, and the limit 10.
        int maxBehind = delayTicks + 2;
        var scratch = new SnapshotFactory().MakeState();
        uint user = ClientUser;
        int restored = 0;
        int compared = 0;
        // Holds the first failure found inside the restore handler, so that it is not thrown
        // through the middle of the client's step. The frame loop stops on it and the assertion
        // after the loop reports it.
        string? failure = null;

        // Right after a snapshot is applied, before the client predicts from it, its world must hold exactly the
        // authority's tick as this client receives it.
        void OnRestored(Entity clientEntity)
        {
            // Counts every restore, including those skipped below, so the final message can show
            // how many were compared out of how many applied.
            restored++;
            if (failure is not null)
            {
                return;
            }

            int tick = AppliedTick();
            if (tick <= 0 || !ServerGame.LocalHistory!.Has(tick))
            {
                return;
            }

            // Both worlds are stepped by this test's thread, so the distance is exact here. A
            // negative one would mean the client applied a tick the authority has not reached.
            int behind = ServerWorld.Tick - tick;
            if (behind > maxBehind || behind < 0)
            {
                failure = $"the client applied tick {tick} while the authority was at {ServerWorld.Tick}";
                return;
            }

            ClientWorld.WriteState(scratch);
            SnapshotModel expected = SnapshotModel.OnWire((Snapshot)ServerGame.LocalHistory.Get(tick), user);
            try
            {
                // Both sides are put in id order first, since the order in which each world lists
                // its instances is not what is tested.
                SnapshotModel.AssertEqual(Sorted(expected), InAuthorityIds(ClientWorld, SnapshotModel.Of(scratch), expected), "client world at tick " + tick);
                compared++;
            }
            catch (Xunit.Sdk.XunitException e)
            {
                failure = e.Message;
            }
        }

        // Subscribed only for the frames below; the finally block removes the handler even when an
        // assertion throws.
        ClientWorld.OnPostRestore += OnRestored;
        try
        {
            int snapshotFrames = 0;
            for (int frame = 0; frame < 90 && failure is null; frame++)
            {
                _serverSide.Step();
                _clientSide.Step();
                Thread.Sleep(1);
                int tick = AppliedTick();
                if (tick <= 0 || !ServerGame.LocalHistory!.Has(tick))
                {
                    continue;
                }

                // After the frame's prediction the remote objects the player sees are still where the authority had
                // them, give or take the few ticks predicted.
                snapshotFrames++;
                ClientWorld.WriteState(scratch);
                SnapshotModel expected = SnapshotModel.OnWire((Snapshot)ServerGame.LocalHistory.Get(tick), user);
                SnapshotModel actual = InAuthorityIds(ClientWorld, SnapshotModel.Of(scratch), expected);
                foreach ((uint id, object?[] values) in expected.Rows["KfPosition"])
                {
                    // An instance missing on the client is passed over here, because the exact
                    // comparison in OnRestored already covers which rows exist.
                    if (actual.Rows["KfPosition"].TryGetValue(id, out object?[]? now))
                    {
                        float moved = Vector3.Distance((Vector3)values[0]!, (Vector3)now[0]!);
                        Assert.True(moved < 1.5f, $"instance {id} is {moved} m from the authority's tick {tick} on the client");
                    }
                }
            }

            Assert.True(failure is null, failure);
            // Both checks need enough samples: more than 60 exact comparisons and more than 60
            // frames with a usable tick, out of 90. Otherwise an absent failure would prove
            // little.
            Assert.True(compared > 60 && snapshotFrames > 60, $"only {compared} of {restored} applied snapshots were compared in 90 frames");
        }
        finally
        {
            ClientWorld.OnPostRestore -= OnRestored;
        }
    }

    [Fact]
    public void ClientInput_MovesItsHeroOnTheAuthority()
    {
        // The component object is kept across the frames, so reading it after the loop gives the
        // position and input the authority has by then.
        InputCapture hero = CaptureOf(ServerWorld, ClientUser)!;
        Assert.NotNull(hero);
        Vector3 start = hero.Transform.Position;
        for (int frame = 0; frame < 60; frame++)
        {
            _client.SetInput(new InputSample { MoveDirection = new Vector2(1f, 0f) });
            // The client steps first here, unlike in the snapshot tests, so that input set in this
            // frame can reach the authority's step in the same frame.
            _clientSide.Step();
            _serverSide.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(new Vector2(1f, 0f), hero.Sample.MoveDirection);
        Vector3 moved = hero.Transform.Position - start;
        // The input (1, 0) must become movement along world X, so X has to grow by more than 4
        // while Z stays within 1 of its start.
        Assert.True(moved.X > 4f && MathF.Abs(moved.Z) < 1f, "the authority moved the client's hero by " + moved);

        // The authority's own hero took no input and stayed.
        InputCapture own = CaptureOf(ServerWorld, _server.LocalPlayerEntityId)!;
        Assert.Equal(Vector2.Zero, own.Sample.MoveDirection);
    }

    [Fact]
    public void ClientSquads_ShowWhatTheAuthorityKeeps_TheirHero_Units_AndTheCooldownOfAMissionSent()
    {
        _serverSide.Step(30);
        _clientSide.Step(30);
        Assert.True(_clientSide.StepUntil(() => SquadsOf(ClientWorld, ClientUser).Count > 0, RealTimeBound, _serverSide), "the client never saw its squads");

        // Every squad the client mirrors has the authority's hero and full size; where both sides hold the same
        // health, the same units.
        int sameHealth = 0;
        IRefTable<SquadBehaviour> serverSquads = ServerWorld.GetRefTable<SquadBehaviour>();
        for (int i = 0; i < serverSquads.Count; i++)
        {
            SquadBehaviour expected = serverSquads.ComponentAt(i);
            // The authority's entity id serves as the net id, which the client maps to its own
            // entity for the same squad.
            Entity mirror = ClientWorld.NetToEntity(serverSquads.EntityAt(i).Id);
            SquadBehaviour? squad = ClientWorld.GetRefTable<SquadBehaviour>().FindComponent(mirror);
            // Passes over squads the client does not hold and rows whose entity is no longer alive
            // on the authority.
            if (squad is null || !ServerWorld.IsAlive(serverSquads.EntityAt(i)))
            {
                continue;
            }

            // A squad without a hero counts as 0 on both sides, so a hero present on only one side
            // fails the comparison.
            uint expectedHero = expected.Character?.EntityId.Id ?? 0;
            uint hero = squad.Character is null ? 0 : ClientWorld.EntityToNet(squad.Character.EntityId);
            Assert.True(expectedHero == hero, $"squad {serverSquads.EntityAt(i).Id}: hero {hero} on the client, {expectedHero} on the authority");
            Assert.True(squad.Constructed, "the client does not show squad " + serverSquads.EntityAt(i).Id);
            UnitCountComponent units = ServerWorld.GetTable<UnitCountComponent>().FindComponent(serverSquads.EntityAt(i), out _);
            UnitCountComponent mirrored = ClientWorld.GetTable<UnitCountComponent>().FindComponent(mirror, out bool hasUnits);
            Assert.True(hasUnits && units.MaxCount == mirrored.MaxCount, $"squad {serverSquads.EntityAt(i).Id}: {mirrored.MaxCount} units at most on the client, {units.MaxCount} on the authority");
            // The client shows a slightly older state, so current unit counts may differ fairly.
            // Equal health is taken as the sign that both sides show the same moment; only then
            // must the counts agree.
            if (ServerWorld.GetTable<HealthComponent>().FindComponent(serverSquads.EntityAt(i), out _).Hp == ClientWorld.GetTable<HealthComponent>().FindComponent(mirror, out _).Hp)
            {
                Assert.Equal(units.Count, mirrored.Count);
                sameHealth++;
            }
        }

        Assert.True(sameHealth > 3, "only " + sameHealth + " squads had the same health on both sides");

        // The client sends its first squad: its cooldown runs on the client as on the authority, give or take the
        // ticks a snapshot takes to arrive.
        Entity first = SquadsOf(ServerWorld, ClientUser).Find(e => ServerWorld.GetRefTable<SquadBehaviour>().FindComponent(e)!.AssociationSlotIndex == 0);
        Assert.True(first.IsValid, "the client's hero has no squad in its first slot");
        Entity firstMirror = ClientWorld.NetToEntity(first.Id);
        _client.SetInput(new InputSample { HasMissionSquad = true, MissionSquad = 0 });
        // CooldownFinishTime is a point in time and not a remaining duration, so the cooldown is
        // running while it lies beyond ServerTime.
        Assert.True(
            _clientSide.StepUntil(() => ServerWorld.GetTable<MissionCooldownComponent>().FindComponent(first, out _).CooldownFinishTime > ServerWorld.ServerTime, RealTimeBound, _serverSide),
            "the authority never started the mission");
        float serverFinish = ServerWorld.GetTable<MissionCooldownComponent>().FindComponent(first, out _).CooldownFinishTime;
        Assert.True(
            _clientSide.StepUntil(() => ClientWorld.GetTable<MissionCooldownComponent>().FindComponent(firstMirror, out _).CooldownFinishTime > ClientWorld.ServerTime, RealTimeBound, _serverSide),
            "the client never saw the mission's cooldown");
        float clientFinish = ClientWorld.GetTable<MissionCooldownComponent>().FindComponent(firstMirror, out _).CooldownFinishTime;
        // The client's finish time may be up to 0.2 later than the authority's but not earlier.
        Assert.InRange(clientFinish - serverFinish, 0f, 0.2f);
    }

    [Fact]
    public void ClientThatLeaves_RemovesOnlyItsOwnObjects_AndItsSquadsTurnNeutral()
    {
        // The id and all three lists are taken before the disconnect: afterwards the leaver's
        // squads have no owner and could not be found through SquadsOf.
        uint user = ClientUser;
        List<Entity> own = OwnedBy(ServerWorld, user);
        List<Entity> squads = SquadsOf(ServerWorld, user);
        List<Entity> otherUsers = Users(ServerWorld).FindAll(e => e.Id != user);
        Assert.Equal(3, own.Count); // its user, hero and ring of anchors
        Assert.Equal(6, otherUsers.Count);

        ClientGame.Client!.Disconnect("leaving");
        // Six connections less the leaver's leave five; the client is stepped along so that its
        // disconnect can go out.
        Assert.True(
            _serverSide.StepUntil(() => ServerGame.GetConnectionsCount() == 5, RealTimeBound, _clientSide),
            "the authority did not drop the client");
        _serverSide.Step(2);

        Assert.All(own, e => Assert.False(ServerWorld.IsAlive(e), "entity " + e.Id + " of the leaver is still there"));
        Assert.All(otherUsers, e => Assert.True(ServerWorld.IsAlive(e), "user " + e.Id + " was removed with the leaver"));
        Assert.All(squads, e =>
        {
            Assert.True(ServerWorld.IsAlive(e), "the leaver's squad " + e.Id + " was removed");
            // Neutral means having no OwnerComponent at all, not one that names another user.
            Assert.False(ServerWorld.GetTable<OwnerComponent>().HasComponent(e));
        });
        Assert.Equal(6, ServerWorld.GetRefTable<UserController>().Count);
    }

    public void Dispose()
    {
        // The client goes first, while the server it is connected to still exists.
        _clientSide.Dispose();
        _serverSide.Dispose();
    }

    /// <summary>The snapshot tick the client's loop applies this frame: the first received tick from its target on.</summary>
    private int AppliedTick()
    {
        SnapshotHistory received = ClientGame.ServerHistory!;
        // The search begins just after BaseTick and steps over gaps: with BaseTick 40 and only 42
        // and 43 received, the result is 42. It gives 0 when nothing newer has arrived, which
        // callers treat as no tick.
        for (int k = ClientGame.TimeController.Result.BaseTick + 1; k <= received.LastTick; k++)
        {
            if (received.Has(k))
            {
                return k;
            }
        }

        return 0;
    }

    private static SnapshotModel Sorted(SnapshotModel model)
    {
        // Sorts a clone, because the caller passes the same expected model to InAuthorityIds and
        // goes on using it.
        SnapshotModel sorted = model.Clone();
        sorted.Instances.Sort((a, b) => a.Id.CompareTo(b.Id));
        return sorted;
    }

    /// <summary>
    /// The client world's extracted tables keyed by the authority's ids (values already hold them). Input rows of
    /// other users never travel to this client, so only the rows <paramref name="expected"/> holds are kept of that table.
    /// </summary>
    private static SnapshotModel InAuthorityIds(WorldState client, SnapshotModel local, SnapshotModel expected)
    {
        var remapped = new SnapshotModel();
        foreach ((uint id, string type) in local.Instances)
        {
            remapped.Instances.Add((client.EntityToNet(new Entity(id)), type));
        }

        remapped.Instances.Sort((a, b) => a.Id.CompareTo(b.Id));
        foreach (string table in SnapshotModel.Tables)
        {
            foreach ((uint id, object?[] values) in local.Rows[table])
            {
                uint net = client.EntityToNet(new Entity(id));
                // Other users' input rows exist locally in the client's world but not in what it
                // was sent, so they would count as extra. Unexpected rows of other tables are
                // kept, so that the comparison reports them.
                if (table != "InputCapture" || expected.Rows[table].ContainsKey(net))
                {
                    remapped.Rows[table][net] = values;
                }
            }
        }

        return remapped;
    }

    /// <summary>Null when the client world holds exactly the authority's instances (by net id and template); else what differs.</summary>
    private static string? InstanceDifference(WorldState server, WorldState client)
    {
        SortedDictionary<uint, string> expected = Instances(server);
        SortedDictionary<uint, string> actual = Instances(client);
        foreach ((uint id, string type) in expected)
        {
            // A differing template counts as missing too, so the second pass only has to look for
            // ids the authority lacks. Ids are visited in ascending order, so the lowest one is
            // reported.
            if (!actual.TryGetValue(id, out string? mirrored) || mirrored != type)
            {
                return "missing " + id + " " + type;
            }
        }

        foreach ((uint id, string type) in actual)
        {
            if (!expected.ContainsKey(id))
            {
                return "extra " + id + " " + type;
            }
        }

        return null;
    }

    private static SortedDictionary<uint, string> Instances(WorldState world)
    {
        var instances = new SortedDictionary<uint, string>();
        ITable<InstanceDescriptor> descriptors = world.GetTable<InstanceDescriptor>();
        for (int i = 0; i < descriptors.Count; i++)
        {
            Entity entity = descriptors.EntityAt(i);
            // A descriptor row can belong to an entity that is no longer alive; counting it would
            // report a difference between worlds that agree.
            if (world.IsAlive(entity))
            {
                ref InstanceDescriptor descriptor = ref descriptors.ComponentAt(i);
                instances[world.EntityToNet(entity)] = descriptor.InstanceName;
            }
        }

        return instances;
    }

    /// <summary>
    /// Returns the first living capture steered by the given user, or null when there is none.
    /// </summary>
    private static InputCapture? CaptureOf(WorldState world, uint user)
    {
        IRefTable<InputCapture> captures = world.GetRefTable<InputCapture>();
        for (int i = 0; i < captures.Count; i++)
        {
            if (captures.ComponentAt(i).Controller == user && world.IsAlive(captures.EntityAt(i)))
            {
                return captures.ComponentAt(i);
            }
        }

        return null;
    }

    private static List<Entity> OwnedBy(WorldState world, uint user)
    {
        var owned = new List<Entity>();
        ITable<InstanceDescriptor> descriptors = world.GetTable<InstanceDescriptor>();
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        for (int i = 0; i < descriptors.Count; i++)
        {
            Entity entity = descriptors.EntityAt(i);
            // Squads are left out because they stay in the world when their owner leaves, while
            // everything in this list is expected to go.
            if (descriptors.ComponentAt(i).OwnerClient == user && world.IsAlive(entity) && squads.FindComponent(entity) is null)
            {
                owned.Add(entity);
            }
        }

        // The user entity belongs in the list whether or not its descriptor names itself as owner;
        // the check keeps it from being added twice.
        if (!owned.Exists(e => e.Id == user))
        {
            owned.Add(new Entity(user));
        }

        return owned;
    }

    private static List<Entity> SquadsOf(WorldState world, uint user)
    {
        var owned = new List<Entity>();
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        ITable<OwnerComponent> owners = world.GetTable<OwnerComponent>();
        for (int i = 0; i < squads.Count; i++)
        {
            Entity entity = squads.EntityAt(i);
            // The lookup returns a value even for a squad without an owner, so found must also
            // hold. Owner ids are the authority's in both worlds, so the same user id works for
            // either.
            if (world.IsAlive(entity) && owners.FindComponent(entity, out bool found).EntityId == user && found)
            {
                owned.Add(entity);
            }
        }

        return owned;
    }

    /// <summary>
    /// Lists living user entities by the given world's own ids, which on the authority can be
    /// compared directly with ClientUser.
    /// </summary>
    private static List<Entity> Users(WorldState world)
    {
        var users = new List<Entity>();
        IRefTable<UserController> controllers = world.GetRefTable<UserController>();
        for (int i = 0; i < controllers.Count; i++)
        {
            if (world.IsAlive(controllers.EntityAt(i)))
            {
                users.Add(controllers.EntityAt(i));
            }
        }

        return users;
    }
}
