/*
 * Checks that a hero marked for death leaves a crown carrying its level, and that a hero near
 * enough takes the crown, gains that many levels and grows by its type's per-level amounts.
 * CrownWorld first swaps in a match with chosen amounts, then heroes join and are placed, and the
 * crown comes either from CrownSpawnSystem or straight from DropCrown. Three tests execute the
 * systems by hand, so nothing else of a tick runs in between; the last steps the whole world to
 * show that death, drop and pickup fit in one tick.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Spawning;

public sealed class CrownTests : IDisposable
{
    private static readonly Vector3 Spot = new(-18f, 0f, 16f);

    /// <summary>
    /// CrownWorld replaces this match, so Dispose frees whichever one is held last. xUnit builds a
    /// new instance of the class for each case, so cases do not share a match.
    /// </summary>
    private SpawnMatch _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The taker starts at level 1 with maxima of 100, and each amount is multiplied by the crown's
    /// level. Row 1: level 1 + 3 = 4, max health 100 + 3 * 10 = 130, health 50 + 3 * 20 = 110, mana
    /// 20 + 3 * 4 = 32. Row 2 caps at the new maximum (90 + 150 becomes 130), row 3 stops at zero
    /// (30 - 80 becomes 0), row 4 pulls health down with a shrinking maximum, and a level 0 crown
    /// is used up without changing the taker.
    /// </summary>
    [Theory]
    // level, hp, mana, maxHpByLevel, hpRestoreByLevel, maxManaByLevel, manaRestoreByLevel -> level, maxHp, hp, maxMana, mana
    [InlineData(3, 50f, 20f, 10f, 20f, 5f, 4f, 4, 130f, 110f, 115f, 32f)]
    [InlineData(3, 90f, 90f, 10f, 50f, 5f, 50f, 4, 130f, 130f, 115f, 115f)]
    [InlineData(2, 30f, 10f, 0f, -40f, 0f, -20f, 3, 100f, 0f, 100f, 0f)]
    [InlineData(1, 100f, 100f, -10f, 0f, -10f, 0f, 2, 90f, 90f, 90f, 90f)]
    [InlineData(0, 40f, 40f, 10f, 10f, 10f, 10f, 1, 100f, 40f, 100f, 40f)]
    public void FallenHeroDropsItsLevel_AndTheTakerGrowsByItsTypesPerLevelAmounts(
        int fallenLevel, float hp, float mana, float maxHpByLevel, float hpRestoreByLevel, float maxManaByLevel, float manaRestoreByLevel,
        int level, float maxHp, float expectedHp, float maxMana, float expectedMana)
    {
        WorldState world = CrownWorld(maxHpByLevel, hpRestoreByLevel, maxManaByLevel, manaRestoreByLevel);
        (_, Entity fallen) = SpawnMatch.Join(world, name: "A");
        (_, Entity taker) = SpawnMatch.Join(world, name: "B");
        CharacterBehaviour fallenHero = MatchFixture.Place(world, fallen, Spot);
        MatchFixture.Place(world, taker, Spot + new Vector3(1f, 0f, 1f));
        // FindComponent and SpawnMatch.Health return references, so these assignments write to the
        // stored components; changing a local copy would leave the tables as they were.
        world.GetTable<LevelComponent>().FindComponent(fallen, out _).Level = fallenLevel;
        SpawnMatch.Health(world, taker).Hp = hp;
        world.GetTable<ManaComponent>().FindComponent(taker, out _).Mana = mana;
        // The mark alone makes CrownSpawnSystem drop a crown. The hero is still in the world when
        // the pickup runs, which the last assert depends on.
        world.GetTable<ShouldBeDeathComponent>().AddDefaultComponent(fallen);

        new CrownSpawnSystem(world).Execute(world, MatchFixture.TickLength);

        IRefTable<CrownBehaviour> crowns = world.GetRefTable<CrownBehaviour>();
        Assert.Equal(1, crowns.Count);
        CrownBehaviour crown = crowns.ComponentAt(0);
        Assert.Equal(fallenLevel, crown.Level);
        Assert.Equal(fallenHero.Transform.Position, crown.Transform.Position);
        Assert.Equal(fallenHero.Transform.Rotation, crown.Transform.Rotation);
        Assert.Equal(0u, world.GetTable<InstanceDescriptor>().FindComponent(crowns.EntityAt(0), out _).OwnerClient);

        new CrownPickupSystem(world, world.GameSettingsWrapper.PlayerSettingsWrapper, SpawnMatch.FindRadius).Execute(world, MatchFixture.TickLength);

        // The row of the destroyed crown can still be read at index 0, so the check asks whether
        // the entity is alive and not how many rows the table has.
        Assert.False(world.IsAlive(crowns.EntityAt(0)));
        Assert.Equal(level, world.GetTable<LevelComponent>().FindComponent(taker, out _).Level);
        Assert.Equal(new HealthComponent { Hp = expectedHp, MaxHp = maxHp }, SpawnMatch.Health(world, taker));
        ManaComponent after = world.GetTable<ManaComponent>().FindComponent(taker, out _);
        Assert.Equal(maxMana, after.MaxMana);
        Assert.Equal(expectedMana, after.Mana);
        // The dying hero standing on its own crown never takes it.
        Assert.Equal(fallenLevel, world.GetTable<LevelComponent>().FindComponent(fallen, out _).Level);
    }

    /// <summary>
    /// The rows put the hero just inside, exactly on and just outside a radius of 4. Taking the
    /// level 2 crown lifts it from level 1 to 3.
    /// </summary>
    [Theory]
    [InlineData(3.99f, true)]
    [InlineData(4f, false)]
    [InlineData(4.01f, false)]
    public void Pickup_NeedsADistanceStrictlyBelowTheRadius(float distance, bool taken)
    {
        WorldState world = CrownWorld(10f, 10f, 10f, 10f);
        (_, Entity hero) = SpawnMatch.Join(world);
        MatchFixture.Place(world, hero, Spot + new Vector3(distance, 0f, 0f));
        Entity crown = DropCrown(world, Spot, 2);

        new CrownPickupSystem(world, world.GameSettingsWrapper.PlayerSettingsWrapper, SpawnMatch.FindRadius).Execute(world, MatchFixture.TickLength);

        Assert.Equal(!taken, world.IsAlive(crown));
        Assert.Equal(taken ? 3 : 1, world.GetTable<LevelComponent>().FindComponent(hero, out _).Level);
    }

    [Fact]
    public void Pickup_GoesToTheLowestIdNearHero_AndOneHeroMayTakeSeveral()
    {
        WorldState world = CrownWorld(10f, 10f, 10f, 10f);
        (_, Entity first) = SpawnMatch.Join(world, name: "A");
        (_, Entity second) = SpawnMatch.Join(world, name: "B");
        // The hero with the lower id stands farther from both crowns: 3 against 1 for the first,
        // about 3.16 against 1.41 for the second. These distances are all below the radius, so the
        // id decides and not nearness.
        MatchFixture.Place(world, first, Spot + new Vector3(3f, 0f, 0f));
        MatchFixture.Place(world, second, Spot + new Vector3(1f, 0f, 0f));
        Entity low = DropCrown(world, Spot, 2);
        Entity high = DropCrown(world, Spot + new Vector3(0f, 0f, 1f), 5);

        new CrownPickupSystem(world, world.GameSettingsWrapper.PlayerSettingsWrapper, SpawnMatch.FindRadius).Execute(world, MatchFixture.TickLength);

        Assert.False(world.IsAlive(low));
        Assert.False(world.IsAlive(high));
        Assert.Equal(1 + 2 + 5, world.GetTable<LevelComponent>().FindComponent(first, out _).Level);
        Assert.Equal(1, world.GetTable<LevelComponent>().FindComponent(second, out _).Level);
    }

    [Fact]
    public void HeroKilledInATick_DropsACrownThatANearHeroTakesInTheSameTick()
    {
        WorldState world = CrownWorld(10f, 20f, 0f, 0f);
        (_, Entity fallen) = SpawnMatch.Join(world, name: "A");
        (_, Entity taker) = SpawnMatch.Join(world, name: "B");
        MatchFixture.Place(world, fallen, Spot);
        MatchFixture.Place(world, taker, Spot + new Vector3(2f, 0f, 0f));
        world.GetTable<LevelComponent>().FindComponent(fallen, out _).Level = 3;
        SpawnMatch.Health(world, taker).Hp = 50f;
        MatchFixture.Step(world);

        world.GetTable<ShouldBeDeathComponent>().AddDefaultComponent(fallen);
        MatchFixture.Step(world);

        Assert.False(world.IsAlive(fallen));
        Assert.Equal(4, world.GetTable<LevelComponent>().FindComponent(taker, out _).Level);
        // Three levels at once: 50 + 3 * 20 = 110 health under a maximum of 100 + 3 * 10 = 130.
        Assert.Equal(new HealthComponent { Hp = 110f, MaxHp = 130f }, SpawnMatch.Health(world, taker));
        Assert.Equal(0, LiveCrowns(world));
    }

    /// <summary>
    /// Goes through IsAlive because the crown table can still hold rows of destroyed crowns, which
    /// would make Count too high.
    /// </summary>
    private static int LiveCrowns(WorldState world)
    {
        IRefTable<CrownBehaviour> crowns = world.GetRefTable<CrownBehaviour>();
        int alive = 0;
        for (int i = 0; i < crowns.Count; i++)
        {
            if (world.IsAlive(crowns.EntityAt(i)))
            {
                alive++;
            }
        }

        return alive;
    }

    /// <summary>
    /// Makes a crown without a dying hero. The point is converted from world space to the local
    /// space of the scene's transform before it goes to Instantiate. The level is written
    /// afterwards, so the pickup system must not run before this returns.
    /// </summary>
    private static Entity DropCrown(WorldState world, Vector3 at, int level)
    {
        KorframeInstance crown = world.Instantiate(CrownSpawnSystem.CrownType, world.SceneLinks.Transform.InverseTransformPoint(at), Quaternion.Identity, 0)!;
        world.GetEngineComponent<CrownBehaviour>(crown.EntityId)!.Level = level;
        return crown.EntityId;
    }

    /// <summary>
    /// Frees the match in use before building the next, so a world made earlier in the same test
    /// must not be used afterwards. The amounts go to every hero type of every group, so the result
    /// does not depend on the type a joining hero gets.
    /// </summary>
    private WorldState CrownWorld(float maxHpByLevel, float hpRestoreByLevel, float maxManaByLevel, float manaRestoreByLevel)
    {
        _match.Dispose();
        _match = new SpawnMatch(preset =>
        {
            foreach (HeroGroup group in preset.PlayerSettings.HeroGroups)
            {
                foreach (HeroSettings hero in group.Heroes)
                {
                    hero.MaxHpByLevel = maxHpByLevel;
                    hero.HpRestoreByLevel = hpRestoreByLevel;
                    hero.MaxManaByLevel = maxManaByLevel;
                    hero.ManaRestoreByLevel = manaRestoreByLevel;
                    hero.StartSquadsCount = 0;
                }
            }
        });
        return _match.CreateWorld();
    }
}
