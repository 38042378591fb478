/*
 * Runs an authority world and a client world from one `MatchFixture` and compares them after a
 * snapshot has crossed over. Server state is changed, written by `Write` into a new snapshot and
 * read by the client; `Apply` makes that whole trip and `Mirror` then finds the client's copy of a
 * server squad. Values the server derives, such as the unit count, need a `Step` before the write,
 * while a squad state set directly needs none.
 */
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Snapshots;

/// <summary>
/// What a client rebuilds of squads from an applied snapshot: the views and the squad buttons read a squad's hero,
/// unit count, mission cooldown and stun, which do not travel.
/// </summary>
public sealed class MirroredSquadsTests : IDisposable
{
    private readonly MatchFixture _match = new();
    private readonly WorldState _server;
    private readonly WorldState _client;
    private readonly Entity _annHero;
    /// <summary>
    /// Both squads belong to Ann's hero: `_squad` sits in slot 0 and `_second` in slot 2, which is
    /// why emptying slot index 2 further down concerns `_second`.
    /// </summary>
    private readonly SquadBehaviour _squad;
    private readonly SquadBehaviour _second;

    public MirroredSquadsTests()
    {
        _server = _match.CreateWorld(hasAuthority: true);
        _client = _match.CreateWorld(hasAuthority: false);
        (uint ann, _) = MatchFixture.Join(_server, "Ann");
        _ = MatchFixture.Join(_server, "Bo");
        _annHero = MatchFixture.HeroOf(_server, ann);
        MatchFixture.Place(_server, _annHero, new Vector3(-4f, 0f, 0f));
        _squad = _match.AttachSquad(_server, _annHero, ann, 0);
        _second = _match.AttachSquad(_server, _annHero, ann, 2);
        MatchFixture.Step(_server, 3);
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void AppliedSquads_TakeTheirHero_TheirUnitsFromHealth_AndAReadyCooldown_AndCanBeShown()
    {
        _server.GetTable<HealthComponent>().FindComponent(_squad.EntityId, out _).Hp = 130f; // 130 of 300 hp: 3 of 5 units
        MatchFixture.Step(_server);
        // 300 hp over 5 units is 60 each; 130 / 60 is 2.17, and a partly lost unit still counts,
        // which gives 3. By the same rounding up, 1 hp later leaves 1 unit.
        Assert.Equal(3u, _server.GetTable<UnitCountComponent>().FindComponent(_squad.EntityId, out _).Count);

        Apply();

        CharacterBehaviour hero = _client.GetEngineComponent<CharacterBehaviour>(_client.NetToEntity(_annHero.Id))!;
        foreach (SquadBehaviour sent in new[] { _squad, _second })
        {
            Entity entity = Mirror(sent);
            SquadBehaviour squad = _client.GetEngineComponent<SquadBehaviour>(entity)!;
            // The hero must be the very object the client built for Ann's hero, so the link was
            // resolved to a client instance and not merely to an equal id.
            Assert.Same(hero, squad.Character);
            Assert.Equal(sent.SettingsGroup, squad.SettingsGroup);
            Assert.Equal(sent.AssociationSlotIndex, squad.AssociationSlotIndex);
            Assert.True(squad.Constructed, "a mirrored squad that a snapshot placed can be shown");

            UnitCountComponent expected = _server.GetTable<UnitCountComponent>().FindComponent(sent.EntityId, out _);
            UnitCountComponent units = _client.GetTable<UnitCountComponent>().FindComponent(entity, out bool hasUnits);
            Assert.True(hasUnits);
            Assert.Equal((expected.Count, expected.MaxCount), (units.Count, units.MaxCount));

            MissionCooldownComponent cooldown = _client.GetTable<MissionCooldownComponent>().FindComponent(entity, out bool hasCooldown);
            // The row has to exist as well, since a finish time read without a row would prove
            // nothing.
            Assert.True(hasCooldown && cooldown.CooldownFinishTime <= _client.ServerTime, "no mission seen: the button is ready");
            Assert.False(_client.GetTable<StunComponent>().HasComponent(entity));
        }

        // Hit points falling to one keep one unit; the squad leaving its hero (neutral, out of the slots) has none.
        _server.GetTable<HealthComponent>().FindComponent(_squad.EntityId, out _).Hp = 1f;
        // Both ends of the link are cut, the hero's slot entry and the squad's own state, before
        // the step and the next snapshot.
        _server.GetTable<Slots>().FindComponent(_annHero, out _).SlotSquadAssociation![2] = 0;
        _second.SetNeutral();
        MatchFixture.Step(_server);
        Apply();

        Assert.Equal(1u, _client.GetTable<UnitCountComponent>().FindComponent(Mirror(_squad), out _).Count);
        Assert.Null(_client.GetEngineComponent<SquadBehaviour>(Mirror(_second))!.Character);
    }

    /// <summary>
    /// A cooldown starts on a change from the escort states or from returning into one of the
    /// mission states. Moving within a mission, or entering one out of a stun or from neutral,
    /// starts none.
    /// </summary>
    [Theory]
    [InlineData(SquadState.Escort, SquadState.Mission, true)]
    [InlineData(SquadState.AttackInEscort, SquadState.ChasingInMission, true)]
    [InlineData(SquadState.ChasingInEscort, SquadState.AttackInMission, true)]
    [InlineData(SquadState.ReturningFromMission, SquadState.Mission, true)]
    [InlineData(SquadState.Stunned, SquadState.Mission, false)]
    [InlineData(SquadState.Mission, SquadState.ChasingInMission, false)]
    [InlineData(SquadState.Mission, SquadState.ReturningFromMission, false)]
    [InlineData(SquadState.Escort, SquadState.Stunned, false)]
    [InlineData(SquadState.Neutral, SquadState.Mission, false)]
    public void AMissionSeenStarting_StartsTheSquadsCooldown_AtTheSnapshotsServerTime(SquadState before, SquadState after, bool starts)
    {
        // The first `Apply` gives the client the earlier state to compare with; without it the
        // second read would show no transition. No step runs in between, so no system can change
        // the state set here.
        _squad.SyncState = (uint)before;
        Apply();
        _squad.SyncState = (uint)after;
        Snapshot sent = Write(_server);
        // The finish time is counted from this value, so the expected result is 12.5 plus the
        // mission cooldown, or 0 when nothing starts.
        sent.ServerTime = 12.5f;

        _client.ReadState(predicted: false, sent);

        float finish = _client.GetTable<MissionCooldownComponent>().FindComponent(Mirror(_squad), out _).CooldownFinishTime;
        Assert.Equal(starts ? 12.5f + MatchFixture.MissionCooldown : 0f, finish);

        // The same state applied again is no new mission.
        sent.ServerTime = 14f;
        _client.ReadState(predicted: false, sent);
        Assert.Equal(finish, _client.GetTable<MissionCooldownComponent>().FindComponent(Mirror(_squad), out _).CooldownFinishTime);
    }

    [Fact]
    public void AStunnedSquad_IsStunnedOnTheClient_UntilItsStateSaysOtherwise()
    {
        // Neither world is stepped in this test, so the stun row on the client comes and goes
        // through `ReadState` alone.
        _squad.SetStunned();
        Apply();
        Assert.True(_client.GetTable<StunComponent>().HasComponent(Mirror(_squad)));
        Assert.False(_client.GetTable<StunComponent>().HasComponent(Mirror(_second)));

        _squad.SetEscort();
        Apply();
        Assert.False(_client.GetTable<StunComponent>().HasComponent(Mirror(_squad)));
    }

    private static Snapshot Write(WorldState world)
    {
        // A new snapshot starts at tick -1, so the world's tick is put in here.
        var snapshot = new Snapshot(new StringIntMap()) { Tick = world.Tick };
        world.WriteState(snapshot);
        return snapshot;
    }

    private void Apply() => _client.ReadState(predicted: false, Write(_server));

    /// <summary>
    /// The client numbers its entities itself, so the server's id has to be mapped; that works only
    /// once a snapshot holding the squad has been applied.
    /// </summary>
    private Entity Mirror(SquadBehaviour squad) => _client.NetToEntity(squad.EntityId.Id);
}
