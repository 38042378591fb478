/*
 * Checks how a squad attached to a hero follows its anchor, changes state and goes on missions.
 * The constructor prepares one world with a joined user and a hero placed in the open, and the
 * tests attach squads to that hero and advance the world with Step. A state set on a squad leaves
 * a change marker that the next tick's rules take away, so whether a test looks before or after a
 * step matters. A new squad also needs two ticks before it is constructed, which is why several
 * tests step before acting.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Tests.Settings;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Behaviours;

public sealed class SquadBehaviourTests : IDisposable
{
    private readonly MatchFixture _match = new();
    private readonly WorldState _world;
    private readonly uint _user;
    private readonly Korframe.Net.PlayerInputQueue<InputSample> _queue;
    private readonly Entity _hero;
    private readonly CharacterBehaviour _character;

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance for each one, so the tests may change
    /// the hero and the world freely.
    /// </summary>
    public SquadBehaviourTests()
    {
        _world = _match.CreateWorld(hasAuthority: true);
        (_user, _queue) = MatchFixture.Join(_world);
        _hero = MatchFixture.HeroOf(_world, _user);
        // The open corridor in the middle of the map, away from walls and obstacles.
        _character = MatchFixture.Place(_world, _hero, new Vector3(-4f, 0f, 0f));
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void SquadsInEscort_FollowTheirAnchors_AsTheHeroWalks()
    {
        SquadBehaviour first = _match.AttachSquad(_world, _hero, _user, 0);
        SquadBehaviour second = _match.AttachSquad(_world, _hero, _user, 1);

        // The hero goes from x = -4 to beyond 4, more than 8 units in 45 ticks. The 60 idle ticks
        // that follow give the squads time to catch up before their distance is measured.
        MatchFixture.Hold(_world, _queue, new InputSample { MoveDirection = new Vector2(1f, 0f), CameraDirection = Vector3.UnitZ }, 45);
        MatchFixture.Step(_world, 45);
        MatchFixture.Hold(_world, _queue, default, 60);
        MatchFixture.Step(_world, 60);

        Assert.True(_character.Transform.Position.X > 4f, "the hero walked");
        foreach (SquadBehaviour squad in new[] { first, second })
        {
            Assert.Equal(SquadState.Escort, squad.State);
            Assert.True(squad.Constructed);
            // The limit is on the squared distance: 0.25 means less than 0.5 from the anchor. The
            // message takes the root to show the plain distance.
            Assert.True(squad.GetSqrDistanceToAnchorSqr() < 0.25f, $"squad {squad.AssociationSlotIndex} stands {MathF.Sqrt(squad.GetSqrDistanceToAnchorSqr())} from its anchor");
            Vector3 captured = _world.GetTable<KfPosition>().FindComponent(squad.EntityId, out _).Val;
            Assert.Equal(squad.Transform.LocalPosition, captured);
        }
    }

    /// <summary>
    /// Pins the two-step start: the agent is off when the squad is attached, on after one tick, and
    /// the squad is constructed after the second. Tests that need a working squad rely on this
    /// order.
    /// </summary>
    [Fact]
    public void FirstTick_OnlyEnablesTheAgent_TheSquadIsConstructedFromTheNextOn()
    {
        SquadBehaviour squad = _match.AttachSquad(_world, _hero, _user, 0);
        Assert.False(squad.NavMeshAgent!.Enabled);

        MatchFixture.Step(_world);
        Assert.True(squad.NavMeshAgent.Enabled);
        Assert.False(squad.Constructed);

        MatchFixture.Step(_world);
        Assert.True(squad.Constructed);
    }

    [Theory]
    [InlineData(SquadState.Neutral)]
    [InlineData(SquadState.AttackInEscort)]
    [InlineData(SquadState.AttackInMission)]
    [InlineData(SquadState.Stunned)]
    public void StandingStates_ClearThePathEveryTick(SquadState state)
    {
        // The squad starts 6 units from the hero, away from its anchor, so that escort has a
        // reason to give it a path. Without that path the later check that it was cleared would
        // prove nothing.
        SquadBehaviour squad = _match.AttachSquad(_world, _hero, _user, 0, at: _character.Transform.Position + new Vector3(-6f, 0f, 0f));
        MatchFixture.Step(_world, 3);
        Assert.True(squad.NavMeshAgent!.HasPath, "escort gave the squad a path");

        // The rules keep an attack state only while the squad holds a target it has not struck yet: give it an
        // enemy hero out of reach and a first hit that never falls due.
        (uint bob, _) = MatchFixture.Join(_world, "Bob");
        Entity enemy = MatchFixture.HeroOf(_world, bob);
        MatchFixture.Place(_world, enemy, new Vector3(8f, 0f, 0f));
        _world.GetTable<InAttackingComponent>().AddComponent(squad.EntityId, new InAttackingComponent { EntityId = enemy.Id, InsideAttackRadius = false });
        // FindComponent gives access to the stored component, so the assignment changes the
        // table's own entry.
        _world.GetTable<AttackComponent>().FindComponent(squad.EntityId, out _).AttackNextTime = float.MaxValue;
        squad.State = state;
        // One tick lets the new state take hold before the position is noted. The next five may
        // then shift the squad by less than 0.3, which allows for a little drift but not for
        // walking.
        MatchFixture.Step(_world);
        Vector3 at = squad.Transform.Position;
        MatchFixture.Step(_world, 5);

        Assert.False(squad.NavMeshAgent.HasPath);
        Assert.True(Vector3.Distance(at, squad.Transform.Position) < 0.3f);
    }

    [Fact]
    public void SettingAState_AddsTheChangeMarker_EvenWhenUnchanged()
    {
        SquadBehaviour squad = _match.AttachSquad(_world, _hero, _user, 0);
        var markers = _world.GetTable<ChangeStateMarkerComponent>();
        MatchFixture.Step(_world);
        Assert.False(markers.HasComponent(squad.EntityId));

        squad.SetEscort();
        Assert.True(markers.HasComponent(squad.EntityId));
        // The tick consumes the marker while the state stays Escort, so the second SetEscort sets
        // the value already held and must still add a marker.
        MatchFixture.Step(_world);
        Assert.False(markers.HasComponent(squad.EntityId));
        squad.SetEscort();
        Assert.True(markers.HasComponent(squad.EntityId));
    }

    [Fact]
    public void Mission_GoesAlongTheCamera_ToTheMeshEdge_ThenReturns()
    {
        SquadBehaviour squad = _match.AttachSquad(_world, _hero, _user, 0);
        // A limiter circle wider than the map: the return under test is the one the squad's own move sets on reaching
        // the mission point, not the one the rules set when a squad leaves its hero's circle.
        _character.MissionRadius = 1000f;
        _character.CurrentRadius = 1000f;
        // The sample looks west and down, so its ray heads for the ground. It is held for 200
        // ticks, more than the 2 + 150 the test can step, so the direction does not run out during
        // the mission.
        MatchFixture.Hold(_world, _queue, new InputSample { CameraDirection = new Vector3(-0.7f, -0.7f, 0f) }, 200);
        // Two ticks, so that the squad is constructed and the held camera direction has been taken
        // in before SetMission is called.
        MatchFixture.Step(_world, 2);

        squad.SetMission();

        // West along the ground, from the hero to where the ray leaves the mesh at the map's west edge.
        Assert.Equal(SquadState.Mission, squad.State);
        Assert.True(squad.NavMeshAgent!.Destination.X < -23f, $"destination {squad.NavMeshAgent.Destination}");
        Assert.InRange(squad.NavMeshAgent.Destination.Z, -1f, 4f);
        bool returned = false;
        // Stops on the very tick the state changes. One more step would let the rules consume the
        // marker that is checked below.
        for (int i = 0; i < 150 && !returned; i++)
        {
            MatchFixture.Step(_world);
            returned = squad.State == SquadState.ReturningFromMission;
        }

        Assert.True(returned, "the squad never reached its destination");
        Assert.True(_world.GetTable<ChangeStateMarkerComponent>().HasComponent(squad.EntityId), "the return set by the squad's own move waits for the next tick's rules");
        // Rules out an early return: the squad must have come near the west edge, not turned back
        // halfway.
        Assert.True(squad.Transform.Position.X < -20f);
    }

    [Fact]
    public void Mission_WithoutDirection_FailsWithoutStateChange()
    {
        // No input is held in this test, so there is no camera direction to aim the mission along.
        SquadBehaviour squad = _match.AttachSquad(_world, _hero, _user, 0);
        MatchFixture.Step(_world, 2);
        // Opened after the setup ticks, so the error found in it comes from SetMission. The call
        // reports its failure in the log and does not throw.
        using var log = new LogCapture();

        squad.SetMission();

        Assert.Equal(SquadState.Escort, squad.State);
        Assert.Contains("Fail on set mission", log.Errors);
    }

    [Fact]
    public void SetNeutral_DropsTheHero_AndLeavesTheTargetLayer_ButKeepsItsSlot()
    {
        // Slot 1 rather than 0, so that the slot check below can tell a kept index from one reset
        // to zero.
        SquadBehaviour squad = _match.AttachSquad(_world, _hero, _user, 1);
        Assert.Equal(GameConstants.SquadTargetLayer, squad.SceneObject.Layer);

        squad.SetNeutral();

        Assert.Null(squad.Character);
        Assert.Equal(GameConstants.DefaultLayer, squad.SceneObject.Layer);
        Assert.Equal(1u, squad.AssociationSlotIndex);
        Assert.NotNull(squad.Anchor);
        Assert.Equal(SquadState.Neutral, squad.State);
    }
}
