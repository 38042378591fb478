/*
 * Checks how BotStrategyResolver.GenFrameInput turns a tick number into one queued input sample. A
 * call with a newer tick and an existing controller lets the current strategy decide, stores the
 * sample under that tick and advances LastProcessedTick. A successor named during one call becomes
 * the current strategy in the next. The tests therefore make calls with rising ticks and compare
 * the strategy, the last tick and the queue entry; the world itself need not step between calls.
 */
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Bots;

namespace Tolvane.Simulation.Tests.Bots;

[Collection(BotWorldsCollection.Name)]
public sealed class BotStrategyResolverTests : IDisposable
{
    private readonly BotTestMatch _match = new();

    /// <summary>
    /// LastProcessedTick is 0 from the start, so it alone can't prove that nothing ran. The missing
    /// successor does, since a first decision would have named the patrol.
    /// </summary>
    [Fact]
    public void GenFrameInput_ForTickZero_PlacesNothing_AndMakesNoDecision()
    {
        (uint user, PlayerInputQueue<InputSample> queue) = _match.JoinBot();
        BotStrategyResolver resolver = _match.CreateResolver();
        IBotStrategy first = resolver.CurrentBotStrategy;

        resolver.GenFrameInput(0, user, queue);

        Assert.Equal(0, resolver.LastProcessedTick);
        Assert.Same(first, resolver.CurrentBotStrategy);
        Assert.Null(first.NextStrategy);
    }

    [Fact]
    public void GenFrameInput_SameOrOlderTick_IsIgnored()
    {
        (uint user, PlayerInputQueue<InputSample> queue) = _match.JoinBot();
        BotStrategyResolver resolver = _match.CreateResolver();
        int tick = _match.World.Tick + 1;

        resolver.GenFrameInput(tick, user, queue);
        IBotStrategy afterFirst = resolver.CurrentBotStrategy;
        // With the patrol already waiting as successor, processing either repeated call would make
        // it current. That makes the identity check below a real test.
        Assert.IsType<PatrolBotStrategy>(afterFirst.NextStrategy);

        resolver.GenFrameInput(tick, user, queue);
        resolver.GenFrameInput(tick - 1, user, queue);

        Assert.Same(afterFirst, resolver.CurrentBotStrategy);
        Assert.Equal(tick, resolver.LastProcessedTick);
        // An entry carries the tick it was filled for, so a different number means that nothing
        // was stored for this one.
        Assert.NotEqual(tick - 1, queue.GetEntry(tick - 1).Tick);
    }

    /// <summary>
    /// User 0 has no controller. The tick must not count as processed in that case, and the same
    /// resolver must work normally once a bot has joined.
    /// </summary>
    [Fact]
    public void GenFrameInput_WithoutController_PlacesNothing_SoTheFirstSampleGoesToTheTickAfterTheJoin()
    {
        BotStrategyResolver resolver = _match.CreateResolver();
        var queue = new PlayerInputQueue<InputSample>(64);
        int tick = _match.World.Tick + 1;

        resolver.GenFrameInput(tick, 0, queue);
        Assert.Equal(0, resolver.LastProcessedTick);
        Assert.NotEqual(tick, queue.GetEntry(tick).Tick);

        (uint user, _) = _match.JoinBot();
        // Replaces the queue that JoinBot registered, so the world and the resolver share the one
        // used before the join.
        _match.World.InputQueues.SetPersonalQueue(user, queue);
        resolver.GenFrameInput(tick + 1, user, queue);

        Assert.Equal(tick + 1, resolver.LastProcessedTick);
        Assert.Equal(tick + 1, queue.GetEntry(tick + 1).Tick);
        Assert.Equal(new Entity(user), resolver.BotContext.UserControllerEntity);
    }

    [Fact]
    public void FirstDecision_IsTheIdleSample_AndTheSecondAlreadyPatrols()
    {
        (uint user, PlayerInputQueue<InputSample> queue) = _match.JoinBot();
        BotStrategyResolver resolver = _match.CreateResolver();
        int tick = _match.World.Tick + 1;

        resolver.GenFrameInput(tick, user, queue);
        InputSample first = queue.GetEntry(tick).Comp;
        Assert.IsType<StrategySelectingState>(resolver.CurrentBotStrategy);
        Assert.Equal(resolver.BotContext.DefaultInputSample, first);
        Assert.Equal(new Vector3(0f, 0f, 1f), first.CameraDirection);

        // The first call ran the selecting state, which only named the patrol. This call makes the
        // patrol current, initialises it and already returns a movement direction of length one.
        resolver.GenFrameInput(tick + 1, user, queue);
        InputSample second = queue.GetEntry(tick + 1).Comp;
        PatrolBotStrategy patrol = Assert.IsType<PatrolBotStrategy>(resolver.CurrentBotStrategy);
        Assert.NotNull(patrol.PathFollower);
        Assert.Equal(1f, second.MoveDirection.Length(), 3);
        Assert.False(second.LeaveGame);
        Assert.False(second.HasMissionSquad);
    }

    [Fact]
    public void BotWhoseHeroDied_GetsTheDeathStrategyAtItsNextDecision_AndSendsTheIdleSample()
    {
        (uint user, PlayerInputQueue<InputSample> queue) = _match.JoinBot();
        BotStrategyResolver resolver = _match.CreateResolver();
        int tick = _match.World.Tick + 1;
        resolver.GenFrameInput(tick, user, queue);
        // Two calls are needed to get the patrol running: one to select it and one to start it.
        resolver.GenFrameInput(tick + 1, user, queue);
        Assert.IsType<PatrolBotStrategy>(resolver.CurrentBotStrategy);

        CharacterBehaviour hero = _match.HeroOf(user)!;
        _match.World.DestroyEntity(hero.EntityId);
        _match.Runner.Step();
        Assert.Null(_match.HeroOf(user));

        // The death strategy is in place after the very first of these calls, so no tick is spent
        // letting the patrol name a successor. It then stays for the following ticks.
        for (int t = tick + 2; t < tick + 6; t++)
        {
            resolver.GenFrameInput(t, user, queue);
            Assert.IsType<DeathBotStrategy>(resolver.CurrentBotStrategy);
            Assert.Equal(resolver.BotContext.DefaultInputSample, queue.GetEntry(t).Comp);
        }
    }

    /// <summary>
    /// The user has a controller, so the call gets as far as the queue. The exception leaves
    /// LastProcessedTick at 0, and the tick is not marked as done.
    /// </summary>
    [Fact]
    public void GenFrameInput_IntoAQueueOfAnotherType_IsAnInvalidCast_AndPlacesNothing()
    {
        (uint user, _) = _match.JoinBot();
        BotStrategyResolver resolver = _match.CreateResolver();

        Assert.Throws<InvalidCastException>(() => resolver.GenFrameInput(_match.World.Tick + 1, user, new PlayerInputQueue<int>(8)));
        Assert.Equal(0, resolver.LastProcessedTick);
    }

    /// <summary>
    /// No update with the match's own world is needed here: the provider is already bound to it
    /// once the match has been constructed.
    /// </summary>
    [Fact]
    public void Provider_RefusesASecondWorld()
    {
        using var other = new BotTestMatch();
        Assert.Throws<InvalidOperationException>(() => _match.Runner.Provider.Update(other.World));
    }

    public void Dispose() => _match.Dispose();
}
