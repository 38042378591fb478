/*
 * Checks how the world's squad factory makes neutral squads, hands one over to a hero, and answers
 * a request it cannot meet. Each test builds an authority world through SpawnMatch, calls the
 * factory directly and reads the outcome back from the world's component tables. An id of zero
 * means that nothing was made, so the refusal tests also compare the number of squads. xUnit makes
 * a new instance per test case, so each case has its own match, and Dispose both frees its worlds
 * and fails the case on a warning or error that was not allowed.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Spawning;

public sealed class SquadFactoryTests : IDisposable
{
    private readonly SpawnMatch _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The distance counts height as well: the first and last rows share x and z, yet the point
    /// raised by 7 is refused while the one raised by 3 in the third row still finds ground.
    /// </summary>
    [Theory]
    [InlineData(-16f, 0f, 18f, true)]
    [InlineData(27f, 0f, 0f, true)]
    [InlineData(0f, 3f, 20f, true)]
    [InlineData(31f, 0f, 0f, false)]
    [InlineData(40f, 0f, 40f, false)]
    [InlineData(-16f, 7f, 18f, false)]
    public void CreateNeutralSquad_NeedsANavigationPointWithinFiveUnits(float x, float y, float z, bool made)
    {
        WorldState world = _match.CreateWorld();

        uint id = world.SquadFactory.CreateNeutralSquad(world, new Vector3(x, y, z), 2, 1f);

        Assert.Equal(made, id != 0);
        Assert.Equal(made ? 1 : 0, world.GetRefTable<SquadBehaviour>().Count);
        if (made)
        {
            SquadBehaviour squad = world.GetEngineComponent<SquadBehaviour>(new Entity(id))!;
            Vector3 at = squad.Transform.Position;
            // The squad may stand on the sampled navigation point and not exactly where it was
            // asked for, so only the bound is checked, with both sides squared.
            Assert.True(Vector3.DistanceSquared(at, new Vector3(x, y, z)) <= SquadFactory.SampleDistance * SquadFactory.SampleDistance);
        }
    }

    [Fact]
    public void CreateNeutralSquad_MakesAStandingNeutralOfTheRegularGroup()
    {
        WorldState world = _match.CreateWorld();
        // A time other than zero lets the cooldown check below tell the moment of creation from a
        // default value.
        world.ServerTime = 4f;

        SquadBehaviour squad = SpawnMatch.Neutral(world, new Vector3(-16f, 0f, 18f), type: 1, healthPercent: 0.5f);

        Entity entity = squad.EntityId;
        Assert.Equal(SquadState.Neutral, squad.State);
        Assert.Null(squad.Character);
        Assert.Equal(GameConstants.DefaultLayer, squad.SceneObject.Layer);
        Assert.Equal(SettingsGroup.Regular, squad.SettingsGroup);
        Assert.Equal(1u, squad.SettingsId);
        Assert.False(world.GetTable<OwnerComponent>().HasComponent(entity));
        Assert.Equal(0u, world.GetTable<InstanceDescriptor>().FindComponent(entity, out _).OwnerClient);
        // Half of type 1's 60 Hp in the Regular group gives 30 of 60, while the unit count below
        // stays full: the health share does not reduce the units.
        Assert.Equal(new HealthComponent { Hp = SpawnMatch.RegularType1Hp * 0.5f, MaxHp = SpawnMatch.RegularType1Hp }, SpawnMatch.Health(world, entity));
        Assert.Equal(new UnitCountComponent { Count = MatchFixture.UnitsCount, MaxCount = MatchFixture.UnitsCount }, world.GetTable<UnitCountComponent>().FindComponent(entity, out _));
        Assert.Equal(4f, world.GetTable<MissionCooldownComponent>().FindComponent(entity, out _).CooldownFinishTime);
        // Equality with the default value alone would not show that the component exists, so the
        // found flag is checked too.
        Assert.Equal(default, world.GetTable<AttackComponent>().FindComponent(entity, out bool hasAttack));
        Assert.True(hasAttack);
        Assert.Equal(default, world.GetTable<AttackCountComponent>().FindComponent(entity, out bool hasCount));
        Assert.True(hasCount);
        Assert.True(world.GetTable<AliveComponent>().HasComponent(entity));
    }

    [Fact]
    public void CreateNeutralSquad_OfAnUnknownType_MakesNothing()
    {
        WorldState world = _match.CreateWorld();
        // SpawnMatch.Dispose fails the test on a warning or error that was not allowed, so one
        // that names the unknown id has to be let through.
        _match.Allow("settings with id 9");

        uint id = world.SquadFactory.CreateNeutralSquad(world, new Vector3(-16f, 0f, 18f), 9, 1f);

        Assert.Equal(0u, id);
        Assert.Equal(0, world.GetRefTable<SquadBehaviour>().Count);
    }

    /// <summary>
    /// The share of health is carried over, not the amount: for a bot hero 30 of 60 is one half and
    /// becomes 60 of 120. The 0.6 row shows that a fraction of a hit point survives without
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(false, 30f, SpawnMatch.RegularType1Hp, 30f)]
    [InlineData(true, 30f, SpawnMatch.BotType1Hp, 60f)]
    [InlineData(true, 60f, SpawnMatch.BotType1Hp, 120f)]
    [InlineData(false, 0.6f, SpawnMatch.RegularType1Hp, 0.6f)]
    public void SetCharacter_KeepsTheShareOfHealth_InTheHerosGroupsType(bool botHero, float neutralHp, float maxHp, float hp)
    {
        WorldState world = _match.CreateWorld();
        (uint user, Entity hero) = SpawnMatch.Join(world, bot: botHero);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        SquadBehaviour squad = SpawnMatch.Neutral(world, character.Transform.Position, type: 1);
        // Health returns a reference into the component table, so this assignment changes the
        // squad itself.
        SpawnMatch.Health(world, squad.EntityId).Hp = neutralHp;
        // Lowered to one so that the later count check proves that the handover fills the units up
        // again.
        world.GetTable<UnitCountComponent>().FindComponent(squad.EntityId, out _).Count = 1;
        Transform anchor = character.SquadAnchorsBehaviour!.SquadAnchors[4];

        world.SquadFactory.SetCharacter(world, character, squad, anchor, user, 4);

        Entity entity = squad.EntityId;
        Assert.Equal(new HealthComponent { Hp = hp, MaxHp = maxHp }, SpawnMatch.Health(world, entity));
        Assert.Equal(MatchFixture.UnitsCount, world.GetTable<UnitCountComponent>().FindComponent(entity, out _).Count);
        Assert.Equal(SquadState.Escort, squad.State);
        Assert.Null(squad.ChaseTarget);
        Assert.Same(character, squad.Character);
        Assert.Same(anchor, squad.Anchor);
        Assert.Equal(4u, squad.AssociationSlotIndex);
        Assert.Equal(character.SettingsGroup, squad.SettingsGroup);
        Assert.Equal(GameConstants.SquadTargetLayer, squad.SceneObject.Layer);
        // The link is kept on both sides: the hero's slot 4 holds the squad's entity id, and the
        // squad holds slot index 4.
        Assert.Equal(entity.Id, SpawnMatch.SlotsOf(world, hero)[4]);
        // Ownership names the user's entity, not the hero's, and the instance descriptor carries
        // the same id as its client.
        Assert.Equal(user, world.GetTable<OwnerComponent>().FindComponent(entity, out _).EntityId);
        Assert.Equal(user, world.GetTable<InstanceDescriptor>().FindComponent(entity, out _).OwnerClient);
        Assert.True(world.GetTable<ChangeStateMarkerComponent>().HasComponent(entity));
    }

    [Fact]
    public void CreateCharacterSquad_WithNoNavigationPointNearTheAnchor_LeavesTheSlotEmpty()
    {
        WorldState world = _match.CreateWorld();
        (uint user, Entity hero) = SpawnMatch.Join(world);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(60f, 0f, 60f);
        // Counted after the join, so squads that came with the hero do not disturb the comparison.
        int before = world.GetRefTable<SquadBehaviour>().Count;

        uint id = world.SquadFactory.CreateCharacterSquad(world, character, far.Transform, 1, user, 4, 1f);

        Assert.Equal(0u, id);
        Assert.Equal(0u, SpawnMatch.SlotsOf(world, hero)[4]);
        Assert.Equal(before, world.GetRefTable<SquadBehaviour>().Count);
    }
}
