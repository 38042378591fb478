/*
 * Pins down the results and boundary cases of the WorldExtensions helpers that answer combat
 * questions: death circle membership, squad strength, free slots, alliance, match results, death
 * reasons, healing and target searches. Each test builds the few entities it needs through
 * CombatRig, calls the helper directly without running a tick, and compares the answer. Tests that
 * search by collider must call SyncTransforms after placing or moving squads, and tests that
 * search by query call Update on it first. The rig belongs to one test case and is disposed with
 * it.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Tests.Rules.Combat;

public sealed class WorldExtensionsTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(10f, 0f, false)] // exactly on the circle: inside
    [InlineData(10.01f, 0f, true)]
    [InlineData(0f, -10.01f, true)]
    public void IsOutsideDeathCircle_TreatsTheCircleItselfAsInside(float x, float z, bool expected)
    {
        // No circle exists yet, so even a point 500 away is not outside.
        Assert.False(WorldExtensions.IsOutsideDeathCircle(_rig.World, new Vector3(500f, 0f, 0f)));

        // The centre is off the origin so that a check forgetting to subtract it would fail: x =
        // 10.01 becomes the point (15.01, 0, 5), which is 10.01 from the centre.
        Entity circle = _rig.World.CreateEntity();
        _rig.Add(circle, new DeathCircleComponent { CurrentCenter = new Vector3(5f, 0f, 5f), CurrentRadius = 10f });

        Assert.Equal(expected, WorldExtensions.IsOutsideDeathCircle(_rig.World, new Vector3(5f + x, 0f, 5f + z)));
    }

    [Theory]
    [InlineData(true, 5u, 10u, 0.5f)]
    [InlineData(true, 10u, 10u, 1f)]
    [InlineData(true, 1u, 10u, 0.1f)]
    [InlineData(true, 3u, 0u, 3f)] // a MaxCount of 0 divides by 1
    [InlineData(false, 1u, 10u, 1f)]
    [InlineData(false, 0u, 0u, 1f)]
    public void GetUnitModificator_IsTheShareOfUnits_WhenEnabled(bool enable, uint count, uint max, float expected)
    {
        Entity squad = _rig.World.CreateEntity();
        _rig.Add(squad, new UnitCountComponent { Count = count, MaxCount = max });

        // Enabled, the result is Count / MaxCount, so 5 of 10 gives 0.5, and 3 of 0 is taken as 3
        // / 1 = 3. Disabled, the counts are ignored and the result is 1.
        Assert.Equal(expected, WorldExtensions.GetUnitModificator(_rig.World, squad, enable), 6);
        // An entity with no UnitCountComponent gets the neutral factor 1 whether the switch is on
        // or off.
        Assert.Equal(1f, WorldExtensions.GetUnitModificator(_rig.World, _rig.World.CreateEntity(), enable));
    }

    [Fact]
    public void GetFreeSquadSlotIndex_FindsTheFirstFreeSlot_AndMinusOneOtherwise()
    {
        var (_, hero, _) = _rig.Hero("Ann", new Vector3(0f, 0f, 0f));
        // This is the component's own array, not a copy, so the writes below change what the
        // helper sees.
        uint[] slots = _rig.Get<Slots>(hero).SlotSquadAssociation!;

        Assert.True(WorldExtensions.GetFreeSquadSlotIndex(_rig.World, hero, out int index));
        Assert.Equal(0, index);

        // A slot is free while it holds 0; the ids written here need not belong to real entities.
        // With slots 0 and 2 taken, the first gap is 1.
        slots[0] = 77;
        slots[2] = 78;
        Assert.True(WorldExtensions.GetFreeSquadSlotIndex(_rig.World, hero, out index));
        Assert.Equal(1, index);

        Array.Fill(slots, 99u);
        Assert.False(WorldExtensions.GetFreeSquadSlotIndex(_rig.World, hero, out index));
        Assert.Equal(-1, index);

        // An entity without slots answers like a full hero: false, and the index is reset to -1
        // rather than left at its former value.
        Assert.False(WorldExtensions.GetFreeSquadSlotIndex(_rig.World, _rig.World.CreateEntity(), out index));
        Assert.Equal(-1, index);
    }

    [Fact]
    public void IsAlly_NeedsTwoOwnersNamingTheSameUser()
    {
        Entity a = _rig.World.CreateEntity();
        Entity b = _rig.World.CreateEntity();
        Entity c = _rig.World.CreateEntity();
        Entity neutral = _rig.World.CreateEntity();
        // Only the owner ids are compared, so 5 and 6 need no user entity behind them.
        _rig.Add(a, new OwnerComponent { EntityId = 5 });
        _rig.Add(b, new OwnerComponent { EntityId = 5 });
        _rig.Add(c, new OwnerComponent { EntityId = 6 });

        Assert.True(WorldExtensions.IsAlly(_rig.World, a.Id, b.Id));
        Assert.False(WorldExtensions.IsAlly(_rig.World, a.Id, c.Id));
        Assert.False(WorldExtensions.IsAlly(_rig.World, a.Id, neutral.Id));
        // Having no owner on both sides is not a match: an ownerless entity is not even its own
        // ally.
        Assert.False(WorldExtensions.IsAlly(_rig.World, neutral.Id, neutral.Id));

        // The chaser itself has no owner. What counts is its target b, which shares owner 5 with
        // a. It has no attack target, so the attacking variant stays false.
        _rig.Add(neutral, new InChasingComponent { EntityId = b.Id });
        Assert.True(WorldExtensions.IsChasingAlly(_rig.World, neutral.Id, a.Id));
        Assert.False(WorldExtensions.IsAttackingAlly(_rig.World, neutral.Id, a.Id));
    }

    [Fact]
    public void TryApplyUserResults_PlacesAUserOnce_WithItsKillsAndTimeout()
    {
        var (user, _, _) = _rig.Hero("Ann", Vector3.Zero);
        var userEntity = new Entity(user);
        // The kill count in the result is read from this counter, while place and timeout come
        // from the arguments.
        _rig.Get<KillCounterComponent>(userEntity).KillCharacterCounter = 3;
        _rig.World.ServerTime = 12f;

        Assert.True(WorldExtensions.TryApplyUserResults(_rig.World, userEntity, 4, 1.5f, out MatchResultComponent first));
        Assert.Equal((4u, 3u), (first.Place, first.Kills));

        _rig.World.ServerTime = 20f;
        // A second call is refused, hands back an empty result and leaves the stored one alone.
        // The timeout stays at 12 + 1.5 = 13.5, where a rewrite would have made it 20 + 0 = 20.
        Assert.False(WorldExtensions.TryApplyUserResults(_rig.World, userEntity, 1, 0f, out MatchResultComponent second));
        Assert.Equal((0u, 0u), (second.Place, second.Kills));
        Assert.Equal(4u, _rig.Get<MatchResultComponent>(userEntity).Place);
        Assert.Equal(13.5f, _rig.Get<MatchFinishTimeoutComponent>(userEntity).NextTime);
    }

    /// <summary>
    /// Selects which components the killer entity receives in the test below, and so where the path
    /// from killer to owner to user ends.
    /// </summary>
    public enum Killer
    {
        None,
        BotSquad,
        PlayerSquad,
        LeftUserSquad,
        DeathCircle,
        Ownerless,
    }

    [Theory]
    [InlineData(Killer.None, DeathReason.unknown)]
    [InlineData(Killer.BotSquad, DeathReason.killed_by_bot)]
    [InlineData(Killer.PlayerSquad, DeathReason.killed_by_player)]
    [InlineData(Killer.LeftUserSquad, DeathReason.unknown)]
    [InlineData(Killer.DeathCircle, DeathReason.killed_by_death_circle)]
    [InlineData(Killer.Ownerless, DeathReason.unknown)]
    public void GetDeathReason_FollowsTheKillerToItsUser(Killer killer, DeathReason expected)
    {
        WorldState world = _rig.World;
        var (person, _, _) = _rig.Hero("Ann", Vector3.Zero);
        string? id = null;
        // Connecting with the bot address yields a user that counts as a bot; the person above
        // joined as an ordinary player.
        uint bot = world.OnClientConnect(new Uri(WorldState.BotUri), null, ref id);
        // A bare entity stands for the user who left: the owner id leads to it, but nothing there
        // says bot or player, so the reason is unknown.
        Entity leftUser = world.CreateEntity();

        Entity entity = world.CreateEntity();
        // Ownerless has no case because the entity stays as created, with neither an owner nor a
        // circle component.
        switch (killer)
        {
            case Killer.None:
                entity = Entity.Invalid;
                break;
            case Killer.BotSquad:
                _rig.Add(entity, new OwnerComponent { EntityId = bot });
                break;
            case Killer.PlayerSquad:
                _rig.Add(entity, new OwnerComponent { EntityId = person });
                break;
            case Killer.LeftUserSquad:
                _rig.Add(entity, new OwnerComponent { EntityId = leftUser.Id });
                break;
            case Killer.DeathCircle:
                _rig.Add(entity, new DeathCircleComponent { CurrentRadius = 5f });
                break;
        }

        Assert.Equal(expected, WorldExtensions.GetDeathReason(world, new ShouldBeDeathComponent { KillerEntityId = entity.Id }));
    }

    [Theory]
    [InlineData(100f, 300f, 50f, true)]
    [InlineData(300f, 300f, 50f, false)] // nothing to heal
    [InlineData(100f, 300f, 0f, false)] // the neutral one has nothing left
    public void CanBeHealed_NeedsAWoundedSquadAndALivingNeutralOfItsType(float hp, float maxHp, float neutralHp, bool expected)
    {
        var (user, hero, _) = _rig.Hero("Ann", Vector3.Zero);
        SquadBehaviour squad = _rig.Squad(hero, user, 0);
        SquadBehaviour neutral = _rig.Squad(hero, user, 1);
        _rig.Add(squad.EntityId, new HealthComponent { Hp = hp, MaxHp = maxHp });
        _rig.Add(neutral.EntityId, new HealthComponent { Hp = neutralHp, MaxHp = maxHp });

        Assert.Equal(expected, WorldExtensions.CanBeHealed(_rig.World, squad, neutral));

        // A different SettingsId means a different squad type. Only the first row, which was true
        // until here, shows that the type alone blocks healing; the other rows are false already.
        neutral.SettingsId = squad.SettingsId + 1;
        Assert.False(WorldExtensions.CanBeHealed(_rig.World, squad, neutral));
        Assert.False(WorldExtensions.CanBeHealed(_rig.World, null, squad));
    }

    [Fact]
    public void GetClosestTarget_TakesTheNearestEnemyInsideRadiusAndLimiter_AndTheEarlierHitOnATie()
    {
        // Seen from above, Ann's searching squad stands at x = 0 and z = -10, five in front of
        // her, with the two enemies three to its left and right.
        var (ann, annHero, annCharacter) = _rig.Hero("Ann", new Vector3(0f, 0f, -15f));
        var (bob, bobHero, _) = _rig.Hero("Bob", new Vector3(0f, 0f, 15f));
        SquadBehaviour mine = _rig.Squad(annHero, ann, 0, new Vector3(0f, 0f, -10f));
        // Half a unit away, this friendly squad is nearer than either enemy, so every search below
        // also proves that own squads are skipped.
        _rig.Squad(annHero, ann, 1, new Vector3(0.5f, 0f, -10f));
        SquadBehaviour first = _rig.Squad(bobHero, bob, 0, new Vector3(-3f, 0f, -10f));
        SquadBehaviour second = _rig.Squad(bobHero, bob, 1, new Vector3(3f, 0f, -10f));
        _rig.World.PhysScene!.SyncTransforms();

        // Both enemies 3 away: the collider the overlap met first wins.
        Entity tie = WorldExtensions.GetClosestTarget(mine, _rig.World.PhysScene, 4f);
        Assert.Equal(first.EntityId, tie);

        second.Transform.Position = new Vector3(2.5f, 0f, -10f);
        // The overlap search works on the physics scene, so a moved transform has to be
        // synchronised before the next search can see it.
        _rig.World.PhysScene.SyncTransforms();
        Assert.Equal(second.EntityId, WorldExtensions.GetClosestTarget(mine, _rig.World.PhysScene, 4f));

        // Exactly on the radius counts; a radius short of both finds nothing but the own squad, which never counts.
        Assert.Equal(second.EntityId, WorldExtensions.GetClosestTarget(mine, _rig.World.PhysScene, 2.5f));
        Assert.Equal(Entity.Invalid, WorldExtensions.GetClosestTarget(mine, _rig.World.PhysScene, 2f));

        // In the squad's radius but outside the hero's limiter: not taken.
        annCharacter.CurrentRadius = 5f;
        Assert.Equal(Entity.Invalid, WorldExtensions.GetClosestTarget(mine, _rig.World.PhysScene, 4f));
    }

    [Fact]
    public void GetClosestToChaseTarget_AcceptsATargetExactlyOnTheLimiter_AndSkipsNeutrals()
    {
        var (ann, annHero, annCharacter) = _rig.Hero("Ann", new Vector3(0f, 0f, -15f));
        var (bob, bobHero, _) = _rig.Hero("Bob", new Vector3(0f, 0f, 15f));
        SquadBehaviour mine = _rig.Squad(annHero, ann, 0, new Vector3(0f, 0f, -14f));
        // Exactly 6 from the hero but √37 ≈ 6.08 from the searching squad, so a limiter of 6
        // accepts it only when measured from the hero.
        SquadBehaviour enemy = _rig.Squad(bobHero, bob, 0, new Vector3(6f, 0f, -15f));
        SquadBehaviour neutral = _rig.Squad(bobHero, bob, 1, new Vector3(1f, 0f, -15f));
        // The neutral squad is much closer than the enemy and would win if it were considered.
        // Both its state and its owner are cleared, as happens when a hero dies.
        neutral.SetNeutral();
        _rig.Delete<OwnerComponent>(neutral.EntityId);
        _rig.World.PhysScene!.SyncTransforms();

        annCharacter.CurrentRadius = 6f;
        Assert.Equal(enemy.EntityId, WorldExtensions.GetClosestToChaseTarget(mine, _rig.World.PhysScene));

        annCharacter.CurrentRadius = 5.99f;
        Assert.Equal(Entity.Invalid, WorldExtensions.GetClosestToChaseTarget(mine, _rig.World.PhysScene));
    }

    [Fact]
    public void RangeSearches_KeepTheRangeBoundary_AndDropSquadsOutsideTheCircle()
    {
        var (ann, annHero, annCharacter) = _rig.Hero("Ann", Vector3.Zero);
        var (bob, _, bobCharacter) = _rig.Hero("Bob", new Vector3(4f, 0f, 0f));
        SquadBehaviour near = _rig.Squad(annHero, ann, 0, new Vector3(3f, 0f, 0f));
        SquadBehaviour far = _rig.Squad(annHero, ann, 1, new Vector3(0f, 0f, -5f));
        using IEntityQuery squads = _rig.World.CreateQuery(10).IncludeRef<SquadBehaviour>();
        squads.Update();
        // The list starts with an entry in it to show that a search replaces old contents;
        // otherwise the later check of the first element would find the far squad.
        var found = new List<SquadBehaviour> { far };

        // The range is a squared distance: the squads are 3 and 5 away, so 25 keeps both and 24.9
        // drops the far one. Both still belong to Ann, so the helper does not test for neutrality;
        // the query passed in decides the candidates.
        Assert.Equal(2, WorldExtensions.GetNeutralSquadsInRange(_rig.World, squads, Vector3.Zero, 25f, found));
        Assert.Equal(1, WorldExtensions.GetNeutralSquadsInRange(_rig.World, squads, Vector3.Zero, 24.9f, found));
        Assert.Same(near, found[0]);

        Entity circle = _rig.World.CreateEntity();
        // The near squad stands on this centre, while the far one is √(3² + 5²) ≈ 5.83 from it and
        // falls outside radius 1 despite being in range.
        _rig.Add(circle, new DeathCircleComponent { CurrentCenter = new Vector3(3f, 0f, 0f), CurrentRadius = 1f });
        Assert.Equal(1, WorldExtensions.GetNeutralSquadsInRangeAndDeathCircle(_rig.World, squads, Vector3.Zero, 25f, found));
        Assert.Same(near, found[0]);

        using IEntityQuery heroes = _rig.World.CreateQuery(10).IncludeRef<CharacterBehaviour>();
        heroes.Update();
        var inRange = new List<CharacterBehaviour>();
        // The range is squared here too: Bob is 4 away, so 16 includes him and 15.9 does not. Ann,
        // from whom the search starts, is left out of her own result.
        WorldExtensions.GetCharactersInRange(_rig.World, heroes, annCharacter, 16f, inRange);
        Assert.Equal([bobCharacter], inRange);
        WorldExtensions.GetCharactersInRange(_rig.World, heroes, annCharacter, 15.9f, inRange);
        Assert.Empty(inRange);

        Assert.True(WorldExtensions.UserHasSquad(_rig.World, new Entity(ann)));
        Assert.False(WorldExtensions.UserHasSquad(_rig.World, new Entity(bob)));
        Assert.Same(annCharacter, WorldExtensions.GetControllableCharacter(_rig.World, new Entity(ann)));
        Assert.Null(WorldExtensions.GetControllableCharacter(_rig.World, new Entity(12345)));
        // With two heroes in the match, the place to be given next is 2.
        Assert.Equal(2, WorldExtensions.GetPlace(_rig.World));
    }
}
