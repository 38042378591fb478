/*
 * Checks what a joining player gets: a spawn point, a name, a hero with its ring of squad anchors,
 * and starting squads in the ring's first slots. Players join through SpawnMatch.Join, or through
 * OnClientConnect where the connection address matters, and the tests then read the tables and
 * behaviours of that world. Spawn points come from a cursor that each join moves on by one, so the
 * number of joins before a player decides where it stands. Tests that need a world make their own
 * match and dispose it at their end.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Spawning;

public sealed class PlayerBuilderTests
{
    [Fact]
    public void Create_TakesTheShuffledPointsInTurn_AndStartsOverWithoutReshuffling()
    {
        using var match = new SpawnMatch();
        // Seeded before the world is made, so that random draws from there on repeat from run to
        // run.
        GameRandom.Seed(77);
        WorldState world = match.CreateWorld();
        SpawnPoint[] points = world.SceneLinks.SpawnPoints;
        Assert.Equal(6, points.Length);

        // Three rounds of 6 joins: the first has to touch each point once, the other two have to
        // repeat it in the same order.
        var starts = new Vector3[3 * points.Length];
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i] = world.GetEngineComponent<CharacterBehaviour>(SpawnMatch.Join(world).Hero)!.Transform.Position;
        }

        // A hero is put on its point unchanged, so exact positions can be compared. A set as large
        // as the round means that no point came up twice.
        var firstRound = new HashSet<Vector3>(starts[..points.Length]);
        Assert.Equal(points.Length, firstRound.Count);
        foreach (SpawnPoint point in points)
        {
            Assert.Contains(point.Transform.Position, firstRound);
        }

        // Comparing each join with the one a round earlier covers both later rounds; a new shuffle
        // at the start of a round would show up as a different order.
        for (int i = points.Length; i < starts.Length; i++)
        {
            Assert.Equal(starts[i - points.Length], starts[i]);
        }
    }

    [Fact]
    public void ANewHero_HasTheTemplatesLimiterRadius_SoItsStartingSquadsStayInsideOnTheFirstTick()
    {
        using var match = new SpawnMatch();
        WorldState world = match.CreateWorld();
        (_, Entity hero) = SpawnMatch.Join(world);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        Assert.Equal(MatchTemplates.StartLimiterRadius, character.CurrentRadius);

        MatchFixture.Step(world);

        // The first standing tick does not switch the radius yet; the template's holds, and no squad is out of it.
        Assert.Equal(MatchTemplates.StartLimiterRadius, character.CurrentRadius);
        uint[] slots = SpawnMatch.SlotsOf(world, hero);
        Assert.Equal(SpawnMatch.StartSquads, slots.Count(s => s != 0));
        ITable<OutOfLimiterComponent> outside = world.GetTable<OutOfLimiterComponent>();
        // A slot with id 0 is empty and has no squad to look up, so it is left out.
        Assert.All(slots.Where(s => s != 0), s => Assert.False(outside.HasComponent(new Entity(s)), "squad " + s + " is out of its hero's limiter"));
    }

    [Fact]
    public void Create_PlacesHeroAndRingAtThePointsPositionAndRotation()
    {
        using var match = new SpawnMatch();
        WorldState world = match.CreateWorld();

        (_, Entity hero) = SpawnMatch.Join(world);

        // A full round of the cursor later, the point the player took comes up again.
        int count = world.SceneLinks.SpawnPoints.Length;
        // With 6 points the join took one, these calls pass over the other 5, and the next call
        // comes back to the hero's point. Another join in between would move the cursor and break
        // the match.
        for (int i = 0; i < count - 1; i++)
        {
            world.PlayerBuilder.GetNextSpawnPoint();
        }

        Transform taken = world.PlayerBuilder.GetNextSpawnPoint()!.Transform;
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        Assert.Equal(taken.Position, character.Transform.Position);
        Assert.Equal(taken.Rotation, character.Transform.Rotation);
        Assert.Equal(taken.Position, character.SquadAnchorsBehaviour!.Transform.Position);
        Assert.Equal(taken.Rotation, character.SquadAnchorsBehaviour.Transform.Rotation);
    }

    /// <summary>
    /// A null expectation stands for a random nickname, which a missing name, an empty name and an
    /// address without a query all lead to. Given names are cut at 10, so the alphabet ends at J
    /// while a name of exactly 10 is kept whole.
    /// </summary>
    [Theory]
    [InlineData("korframe:l?listen=1&name=Ann", "Ann")]
    [InlineData("korframe:l?listen=1&name=ABCDEFGHIJ", "ABCDEFGHIJ")]
    [InlineData("korframe:l?listen=1&name=ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJ")]
    [InlineData("korframe:l?listen=1&name=", null)]
    [InlineData("korframe:l?listen=1", null)]
    [InlineData("korframe:", null)]
    public void Create_NamesFromTheUriCutToTen_OrARandomNickname(string uri, string? expected)
    {
        using var match = new SpawnMatch();
        WorldState world = match.CreateWorld();
        string? userId = null;

        uint user = world.OnClientConnect(new Uri(uri), null, ref userId);

        string? name = world.GetTable<NameComponent>().FindComponent(MatchFixture.HeroOf(world, user), out bool found).Name;
        Assert.True(found);
        if (expected is null)
        {
            // The nickname cannot be predicted, so only its limits are checked.
            Assert.False(string.IsNullOrEmpty(name));
            Assert.NotEqual(PlayerBuilder.NullName, name);
            Assert.True(name!.Length <= Tolvane.Simulation.Shell.NickNameGenerator.MaxNameLength);
        }
        else
        {
            Assert.Equal(expected, name);
        }
    }

    /// <summary>
    /// The limit counts UTF-16 code units, of which the emoji takes two. Nine letters and the emoji
    /// make 11; a cut at 10 would keep half of the pair, so the result shrinks to 9. Eight letters
    /// and the emoji make exactly 10 and stay whole, and only the X is dropped.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("ABCDEFGHIJK", "ABCDEFGHIJ")]
    [InlineData("ABCDEFGHI\U0001F600", "ABCDEFGHI")]
    [InlineData("ABCDEFGH\U0001F600X", "ABCDEFGH\U0001F600")]
    public void CutName_KeepsTenCharacters_WithoutSplittingASurrogatePair(string name, string expected) =>
        Assert.Equal(expected, PlayerBuilder.CutName(name));

    /// <summary>
    /// The squads expected are the smaller of the row's number and the anchor count, and slots
    /// beyond them hold 0. The last row asks for three more than the ring has room for.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(MatchTemplates.AnchorCount)]
    [InlineData(MatchTemplates.AnchorCount + 3)]
    public void Create_FillsTheFirstSlotsWithStartingSquads_UpToTheAnchorCount(int startSquads)
    {
        SettingsPreset? inForce = null;
        using var match = new SpawnMatch(preset =>
        {
            // Kept so that the counts can be raised once the match is built. The test relies on
            // CreateWorld reading this same preset object; with a copy, the last row would test no
            // more than a full ring.
            inForce = preset;
            foreach (HeroGroup group in preset.PlayerSettings.HeroGroups)
            {
                foreach (HeroSettings hero in group.Heroes)
                {
                    // The cap gets the preset through validation; the row's real number is written
                    // further down.
                    hero.StartSquadsCount = Math.Min(startSquads, MatchTemplates.AnchorCount);
                    hero.StartSquadsHp = 0.5f;
                }
            }

            foreach (SquadGroup group in preset.SquadSettings.SquadGroups)
            {
                foreach (SquadTypeSettings squad in group.Squads)
                {
                    squad.MaxHp = 200f;
                }
            }
        });
        // The validator refuses more starting squads than a ring holds; set past it, the builder still fills no more.
        foreach (HeroGroup group in inForce!.PlayerSettings.HeroGroups)
        {
            foreach (HeroSettings type in group.Heroes)
            {
                type.StartSquadsCount = startSquads;
            }
        }

        WorldState world = match.CreateWorld();
        // A clock other than 0 gives the cooldown check below its meaning: a new squad's mission
        // cooldown has to end at the time of the join, 2.
        world.ServerTime = 2f;

        (uint user, Entity hero) = SpawnMatch.Join(world);

        int expectedSquads = Math.Min(startSquads, MatchTemplates.AnchorCount);
        uint[] slots = SpawnMatch.SlotsOf(world, hero);
        Assert.Equal(MatchTemplates.AnchorCount, slots.Length);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        for (int i = 0; i < slots.Length; i++)
        {
            if (i >= expectedSquads)
            {
                Assert.Equal(0u, slots[i]);
                continue;
            }

            // Ids: user, hero, ring, then the squads in slot order.
            var squad = new Entity(user + 3 + (uint)i);
            Assert.Equal(squad.Id, slots[i]);
            SquadBehaviour behaviour = world.GetEngineComponent<SquadBehaviour>(squad)!;
            Assert.Equal(SquadState.Escort, behaviour.State);
            Assert.Same(character, behaviour.Character);
            Assert.Same(character.SquadAnchorsBehaviour!.SquadAnchors[i], behaviour.Anchor);
            Assert.Equal((uint)i, behaviour.AssociationSlotIndex);
            Assert.Equal(GameConstants.SquadTargetLayer, behaviour.SceneObject.Layer);
            Assert.Equal(user, world.GetTable<OwnerComponent>().FindComponent(squad, out _).EntityId);
            Assert.Equal(user, world.GetTable<InstanceDescriptor>().FindComponent(squad, out _).OwnerClient);
            // The starting share times the maximum set above: 0.5 * 200 = 100.
            Assert.Equal(new HealthComponent { Hp = 100f, MaxHp = 200f }, SpawnMatch.Health(world, squad));
            Assert.Equal(new UnitCountComponent { Count = MatchFixture.UnitsCount, MaxCount = MatchFixture.UnitsCount }, world.GetTable<UnitCountComponent>().FindComponent(squad, out _));
            Assert.Equal(2f, world.GetTable<MissionCooldownComponent>().FindComponent(squad, out _).CooldownFinishTime);
            Assert.True(world.GetTable<AliveComponent>().HasComponent(squad));
            Assert.True(world.GetTable<AttackComponent>().HasComponent(squad));
            Assert.True(world.GetTable<AttackCountComponent>().HasComponent(squad));
        }

        // Counts the squads of the whole world, so one made beyond the ring would show here even
        // though no slot refers to it. No tick has run, so no neutral squads are in the count.
        Assert.Equal(expectedSquads, world.GetRefTable<SquadBehaviour>().Count);
    }
}
