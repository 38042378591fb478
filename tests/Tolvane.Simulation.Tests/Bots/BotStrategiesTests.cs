/*
 * Exercises the bot strategies for patrolling, chasing and waiting inside a real headless match. A
 * test joins a bot, places its hero, builds a TestBotContext from settings and patrol points, and
 * then calls the strategy directly, with no resolver in between. Results are read from the
 * returned input sample, from the path follower's destination, and from NextStrategy, which stays
 * null until the strategy names a successor. World time advances through Runner.Step, and the
 * provider is updated after the world changes so that its queries match. Tests that depend on
 * chance seed GameRandom first, since the strategies draw from that shared generator.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Bots;

[Collection(BotWorldsCollection.Name)]
public sealed class BotStrategiesTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each case gets
    /// its own world and Dispose ends it.
    /// </summary>
    private readonly BotTestMatch _match = new();

    /// <summary>
    /// Tells a preference from a lucky draw by repeating the choice over 24 seeds. With the near
    /// point at distance 6 and a radius of 6 it must win 24 times; at 6.5 no point is preferred,
    /// all three compete, and at least one seed must pick another.
    /// </summary>
    [Theory]
    [InlineData(0f, true)] // exactly on the priority radius: preferred, so always chosen
    [InlineData(0.5f, false)] // just beyond: one of all points, so not always this one
    public void PatrolInitialize_PointOnThePriorityRadius_IsPreferred(float beyond, bool alwaysChosen)
    {
        (uint user, _) = _match.JoinBot();
        CharacterBehaviour hero = PlaceHero(user, new Vector3(0f, 0f, 0f));
        // The height is read back from the hero, so the distance lies purely along X and is
        // exactly 6 in the first case. A height difference would push the point past the radius.
        BotPatrolPoint near = MakePoint(new Vector3(6f + beyond, hero.Transform.Position.Y, 0f));
        BotPatrolPoint far1 = MakePoint(new Vector3(-14f, hero.Transform.Position.Y, 0f));
        BotPatrolPoint far2 = MakePoint(new Vector3(0f, hero.Transform.Position.Y, 14f));
        // The near point sits in the middle of the list, so simply taking the first or last entry
        // could not pass the first case.
        var context = new TestBotContext(_match, user, TestBotContext.Settings(priority: 6f)) { PatrolPoints = [far1, near, far2] };

        int nearChosen = 0;
        for (int seed = 0; seed < 24; seed++)
        {
            // Seeding before each new strategy makes the count the same on every run.
            GameRandom.Seed(seed);
            var patrol = new PatrolBotStrategy();
            patrol.Initialize(_match.World, context);
            Assert.NotNull(patrol.PathFollower);
            // The destination is the end of the computed path, which may differ slightly from the
            // point itself. The points lie many units apart, so 0.1 cannot confuse two of them.
            if (Vector3.Distance(patrol.PathFollower!.Destination, near.Transform.Position) < 0.1f)
            {
                nearChosen++;
            }
        }

        Assert.Equal(alwaysChosen, nearChosen == 24);
    }

    /// <summary>
    /// A strategy is reused without being given back explicitly: asking for the same kind again
    /// returns the same object in a cleared state. A reference kept from the earlier request
    /// therefore changes along with it.
    /// </summary>
    [Fact]
    public void PooledStrategies_HandedOutAgain_StartAsNewOnes_AndWalkWithTheSameFollower()
    {
        (uint user, _) = _match.JoinBot();
        CharacterBehaviour hero = PlaceHero(user, new Vector3(0f, 0f, 0f));
        BotPatrolPoint first = MakePoint(new Vector3(-14f, hero.Transform.Position.Y, 0f));
        BotPatrolPoint second = MakePoint(new Vector3(0f, hero.Transform.Position.Y, 14f));
        var context = new TestBotContext(_match, user, TestBotContext.Settings()) { PatrolPoints = [first] };

        PatrolBotStrategy patrol = context.Strategies.Patrol();
        patrol.Initialize(_match.World, context);
        PathFollower follower = patrol.PathFollower!;
        Assert.Equal(first.Transform.Position.X, follower.Destination.X, 1);
        patrol.ProcessWorldState(_match.World, context);
        // Without its hero the patrol ends at its next call. That leaves it with both a successor
        // and a used follower, which is the state a reuse has to clear.
        _match.World.DestroyEntity(hero.EntityId);
        _match.Runner.Step();
        patrol.ProcessWorldState(_match.World, context);
        Assert.IsType<StrategySelectingState>(patrol.NextStrategy);

        // Handed out again: no successor and no walk until initialised, then a fresh walk on the kept follower.
        (uint other, _) = _match.JoinBot();
        CharacterBehaviour otherHero = PlaceHero(other, new Vector3(0f, 0f, 0f));
        var otherContext = new TestBotContext(_match, other, TestBotContext.Settings()) { PatrolPoints = [second] };
        // The pool belongs to the first context's Strategies, so the second request goes there,
        // even though the patrol is then initialised with the other bot's context.
        Assert.Same(patrol, context.Strategies.Patrol());
        Assert.Null(patrol.NextStrategy);
        Assert.Null(patrol.PathFollower);
        patrol.Initialize(_match.World, otherContext);
        Assert.Same(follower, patrol.PathFollower);
        Assert.False(follower.IsCompleted);
        // The first walk ended at Z 0 and this one ends at Z 14, so a destination left over from
        // the old walk would show here.
        Assert.Equal(second.Transform.Position.Z, follower.Destination.Z, 1);
        Assert.Equal(0, follower.NextPathPositionIndex);

        ChasingBotStrategy chase = context.Strategies.Chasing(otherHero);
        Assert.Same(otherHero, chase.Target);
        // The second request retargets the one chase object, so the variable from the first
        // request now chases the other hero. That hero's entity is already destroyed, which
        // doesn't matter because only the reference is compared.
        Assert.Same(chase, context.Strategies.Chasing(hero));
        Assert.Same(hero, chase.Target);
        Assert.Null(chase.NextStrategy);
    }

    /// <summary>
    /// The hero stands 0.1 from one point and almost 20 from the other, with a radius of 6. If the
    /// point underfoot counted as preferred, all eight seeds would choose it and the bot would
    /// never set off.
    /// </summary>
    [Fact]
    public void PatrolInitialize_HeroStandingOnItsOnlyNearPoint_IsNotKeptThereByThePreference()
    {
        (uint user, _) = _match.JoinBot();
        CharacterBehaviour hero = PlaceHero(user, new Vector3(4f, 0f, 4f));
        BotPatrolPoint here = MakePoint(hero.Transform.Position + new Vector3(0.1f, 0f, 0f));
        BotPatrolPoint far = MakePoint(new Vector3(-14f, hero.Transform.Position.Y, -4f));
        var context = new TestBotContext(_match, user, TestBotContext.Settings(priority: 6f)) { PatrolPoints = [here, far] };

        // The point underfoot is no preferred candidate, so the choice falls to all points and soon leaves it.
        int leaves = 0;
        for (int seed = 0; seed < 8; seed++)
        {
            GameRandom.Seed(seed);
            var patrol = new PatrolBotStrategy();
            patrol.Initialize(_match.World, context);
            if (Vector3.Distance(patrol.PathFollower!.Destination, far.Transform.Position) < 0.1f)
            {
                leaves++;
            }
        }

        // Only the lower bound can fail, because the loop counts at most eight.
        Assert.InRange(leaves, 1, 8);
    }

    /// <summary>
    /// The hero stands 3 units from a neutral squad, so only the chance can prevent the pickup.
    /// Counting draws matters because an extra one would shift every later random result of a
    /// seeded match.
    /// </summary>
    [Fact]
    public void SquadRoll_WithChanceZero_FetchesNothing_AndDrawsOnlyItsChance()
    {
        (uint user, _) = _match.JoinBot();
        SquadBehaviour neutral = WaitForNeutralSquad();
        CharacterBehaviour hero = PlaceHero(user, neutral.Transform.Position + new Vector3(3f, 0f, 0f));
        BotSettings settings = TestBotContext.Settings();
        settings.ChanceFromWalkingToGetSquad = 0f;
        var context = new TestBotContext(_match, user, settings);
        _match.Runner.Provider.Update(_match.World);

        var patrol = new PatrolBotStrategy();
        Assert.Equal(1, DrawsMadeBy(() => patrol.TryChangeToPickUpSquadStrategy(_match.World, context, hero)));
        Assert.Null(patrol.NextStrategy);

        // Control case: the same strategy, squad and positions now lead to a pickup, which shows
        // that the null above came from the chance and not from the distance. The context must see
        // the change made to the settings object after it was built.
        settings.ChanceFromWalkingToGetSquad = 1f;
        patrol.TryChangeToPickUpSquadStrategy(_match.World, context, hero);
        Assert.IsType<PickupSquadBotStrategy>(patrol.NextStrategy);
    }

    /// <summary>
    /// The squad's distance test includes the limit and the crown's excludes it. With a range of
    /// 10, distance 9.5 fetches both, 10 only the squad and 10.5 neither.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)] // exactly at the range: the squad counts, the crown does not
    [InlineData(-0.5f, true, true)]
    [InlineData(0.5f, false, false)]
    public void Rolls_AtExactlyTheFindingRange_TakeTheSquadButNotTheCrown(float offset, bool squadFetched, bool crownFetched)
    {
        (uint user, _) = _match.JoinBot();
        SquadBehaviour neutral = WaitForNeutralSquad();
        const float range = 10f;
        CharacterBehaviour hero = PlaceHero(user, new Vector3(-4f, 0f, 0f));
        // The squad is offset along X and the crown along Z by the same amount. From X -4 the
        // squad lands on 6, whole numbers that floats hold exactly, so the case at the limit isn't
        // blurred by rounding.
        Vector3 at = hero.Transform.Position + new Vector3(range + offset, 0f, 0f);
        neutral.Transform.Position = at;
        KorframeInstance crown = _match.World.Instantiate(MatchTemplates.Crown, Vector3.Zero, Quaternion.Identity, 0)!;
        crown.Transform.Position = hero.Transform.Position + new Vector3(0f, 0f, range + offset);
        var context = new TestBotContext(_match, user, TestBotContext.Settings(squadRange: range));
        // The update follows the last move, so the queries reflect the final positions.
        _match.Runner.Provider.Update(_match.World);

        // Each roll writes its result to NextStrategy, so a shared strategy would let the squad's
        // result hide the crown's.
        var squadRoll = new PatrolBotStrategy();
        squadRoll.TryChangeToPickUpSquadStrategy(_match.World, context, hero);
        var crownRoll = new PatrolBotStrategy();
        crownRoll.TryChangeToPickupCrownStrategy(_match.World, context, hero);

        Assert.Equal(squadFetched, squadRoll.NextStrategy is PickupSquadBotStrategy);
        Assert.Equal(crownFetched, crownRoll.NextStrategy is PickupCrownStrategy);
    }

    /// <summary>
    /// PickTarget receives no settings: its third argument says whether a person is wanted. The
    /// test first shows that zero weights make the draw come out false, then passes false by hand.
    /// </summary>
    [Fact]
    public void PickTarget_WithBothWeightsZero_LooksOnlyForBots()
    {
        (uint bot, _) = _match.JoinBot();
        (uint otherBot, _) = _match.JoinBot();
        string? id = null;
        uint person = _match.World.OnClientConnect(new Uri("korframe:l?listen=2345&name=Ann"), null, ref id);
        CharacterBehaviour hero = PlaceHero(bot, new Vector3(0f, 0f, 0f));
        CharacterBehaviour personHero = PlaceHero(person, new Vector3(3f, 0f, 0f));
        BotSettings settings = TestBotContext.Settings();
        settings.AttackPlayerWeight = 0f;
        settings.AttackBotWeight = 0f;
        var context = new TestBotContext(_match, bot, settings);

        // The weight draw over [0, 0] is 0, which is not below 0: a bot is wanted, so the person is passed over.
        Assert.False(GameRandom.Range(0f, settings.AttackPlayerWeight + settings.AttackBotWeight) < settings.AttackPlayerWeight);
        context.CharacterBehavioursCache.Clear();
        context.CharacterBehavioursCache.Add(personHero);
        // With only a person in the cache the result is null; there is no fallback to the unwanted
        // kind.
        Assert.Null(PatrolBotStrategy.PickTarget(_match.World, context.CharacterBehavioursCache, false, out _));

        CharacterBehaviour botHero = PlaceHero(otherBot, new Vector3(-3f, 0f, 0f));
        context.CharacterBehavioursCache.Add(botHero);
        Assert.Same(botHero, PatrolBotStrategy.PickTarget(_match.World, context.CharacterBehavioursCache, false, out bool isBot));
        Assert.True(isBot);
        // The same cache with the argument reversed gives the person, so the choice above depended
        // on the kind and not on the order of the entries.
        Assert.Same(personHero, PatrolBotStrategy.PickTarget(_match.World, context.CharacterBehavioursCache, true, out isBot));
        Assert.False(isBot);
        Assert.NotSame(hero, botHero);
    }

    /// <summary>
    /// Empty slots count as zero health and stay in the divisor: (1 + 0 + 1 + 0) / 4 = 0.5.
    /// Averaging only the filled slots would give 1.
    /// </summary>
    [Fact]
    public void AverageSquadHealth_FourSlotsTwoFullTwoEmpty_IsOneHalf()
    {
        (uint user, _) = _match.JoinBot();
        CharacterBehaviour hero = _match.HeroOf(user)!;
        // Taken by reference so that the new slot array assigned below lands in the world's table.
        // A plain local would change only a copy, and the average would still use the old slots.
        ref Slots slots = ref _match.World.GetTable<Slots>().FindComponent(hero.EntityId, out bool found);
        Assert.True(found);
        uint[] squads = slots.SlotSquadAssociation!.Where(s => s != 0).Take(2).ToArray();
        Assert.Equal(2, squads.Length);
        ITable<HealthComponent> health = _match.World.GetTable<HealthComponent>();
        foreach (uint squad in squads)
        {
            ref HealthComponent hp = ref health.FindComponent(new Entity(squad), out _);
            hp.Hp = hp.MaxHp;
        }

        slots.SlotSquadAssociation = [squads[0], 0, squads[1], 0];

        Assert.Equal(0.5f, PatrolBotStrategy.AverageSquadHealth(_match.World, hero), 5);
    }

    /// <summary>
    /// Covers both ends of a chase: the mission timer while the target lives, and the handover once
    /// it no longer does.
    /// </summary>
    [Fact]
    public void Chase_SendsItsFirstMissionAfterThePeriod_AndGivesUpWhenTheTargetDies()
    {
        (uint bot, _) = _match.JoinBot();
        (uint other, _) = _match.JoinBot();
        PlaceHero(bot, new Vector3(0f, 0f, 0f));
        CharacterBehaviour target = PlaceHero(other, new Vector3(8f, 0f, 0f));
        BotSettings settings = TestBotContext.Settings();
        settings.SendSquadToMissionPeriod = 0.5f;
        // Far longer than the two seconds simulated, so the switch back to walking cannot end the
        // chase before the target dies.
        settings.FromAttackToWalkChangeStrategyPeriod = 100f;
        var context = new TestBotContext(_match, bot, settings);
        var chase = new ChasingBotStrategy(target);
        float start = _match.World.ServerTime;
        chase.Initialize(_match.World, context);

        var slots = new HashSet<uint>();
        int missions = 0;
        for (int i = 0; i < 60; i++)
        {
            _match.Runner.Step();
            InputSample sample = chase.ProcessWorldState(_match.World, context);
            Assert.Null(chase.NextStrategy);
            if (sample.HasMissionSquad)
            {
                Assert.True(_match.World.ServerTime > start + 0.5f);
                Assert.InRange(sample.MissionSquad, 0u, 2u);
                slots.Add(sample.MissionSquad);
                missions++;
            }
        }

        // Missions fall due at about 0.5, 1, 1.5 and 2 seconds. The fourth lies at the very end of
        // the 60 steps and may just miss them, so three are accepted too.
        Assert.InRange(missions, 3, 4); // one per half second over two seconds, the first after the period
        // Only the alive component goes; the entity stays and no step follows. The chase has to
        // notice this itself in its next call, which already returns the idle sample and names the
        // successor.
        _match.World.GetTable<AliveComponent>().Delete(target.EntityId);
        Assert.Equal(context.DefaultInputSample, chase.ProcessWorldState(_match.World, context));
        Assert.IsType<StrategySelectingState>(chase.NextStrategy);
    }

    [Fact]
    public void Awaiting_SendsTheIdleSampleUntilTheWaitIsOver()
    {
        (uint bot, _) = _match.JoinBot();
        var context = new TestBotContext(_match, bot, TestBotContext.Settings());
        var wait = new AwaitingBotStrategy(0.5f);
        wait.Initialize(_match.World, context);
        // No step lies between Initialize and this line, so both measure from the same server
        // time.
        float stop = _match.World.ServerTime + 0.5f;
        // At exactly the stop time the strategy must still be waiting, hence the <=. The last step
        // in the loop carries the time past it, and the next call ends the wait while still
        // returning the idle sample.
        while (_match.World.ServerTime <= stop)
        {
            Assert.Equal(context.DefaultInputSample, wait.ProcessWorldState(_match.World, context));
            Assert.Null(wait.NextStrategy);
            _match.Runner.Step();
        }

        Assert.Equal(context.DefaultInputSample, wait.ProcessWorldState(_match.World, context));
        Assert.IsType<StrategySelectingState>(wait.NextStrategy);
    }

    public void Dispose() => _match.Dispose();

    // Number of generator draws an action makes: the next draw after it is the (n+1)-th of the seeded sequence.
    private static int DrawsMadeBy(Action action)
    {
        // Example: the sequence is a, b, c and the action draws once. It uses up a, so next is b;
        // after reseeding, a is met at n = 0 and b at n = 1, which gives 1. This relies on each
        // draw, float or int, advancing the generator by one step.
        GameRandom.Seed(99);
        action();
        int next = GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(99);
        for (int n = 0; n < 16; n++)
        {
            if (GameRandom.Range(0, int.MaxValue) == next)
            {
                return n;
            }
        }

        // More than 15 draws end here, and -1 can match no expected count.
        return -1;
    }

    /// <summary>
    /// The user must already have a hero: HeroOf may return null, and the next line would then
    /// throw. The move takes effect at once, without a step, and callers read the height back from
    /// the returned hero.
    /// </summary>
    private CharacterBehaviour PlaceHero(uint user, Vector3 position)
    {
        CharacterBehaviour hero = _match.HeroOf(user)!;
        hero.Transform.Position = position;
        return hero;
    }

    /// <summary>
    /// The position is set before the component is added, so the point is in its final place when
    /// it is attached. A strategy learns of it through the context's PatrolPoints list.
    /// </summary>
    private BotPatrolPoint MakePoint(Vector3 position)
    {
        var point = new SceneObject("Patrol", _match.Runner.SceneLinks.Transform);
        point.Transform.Position = position;
        return point.AddComponent<BotPatrolPoint>();
    }

    /// <summary>
    /// Steps the world for at most 450 steps, 15 seconds at 30 steps a second. Call it before
    /// placing heroes, because the world runs on while it waits.
    /// </summary>
    private SquadBehaviour WaitForNeutralSquad()
    {
        for (int i = 0; i < 30 * 15; i++)
        {
            _match.Runner.Step();
            // The query is read from the provider, so it has to be refreshed after each step or a
            // new squad would go unnoticed.
            _match.Runner.Provider.Update(_match.World);
            IEntityQuery neutrals = _match.Runner.Provider.NeutralSquadsQuery!;
            if (neutrals.EntityCount > 0)
            {
                return _match.World.GetEngineComponent<SquadBehaviour>(neutrals.GetEntities()[0])!;
            }
        }

        throw new InvalidOperationException("No neutral squad appeared on the map.");
    }
}
