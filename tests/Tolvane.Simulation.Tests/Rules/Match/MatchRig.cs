using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Match;

/// <summary>
/// An authority world of the test map stepped as the match loop steps it: tick raised, queues told, server time set to
/// tick × tick length, then the whole tick. Players join as people or bots; heroes are killed by hand by marking them
/// dying before a tick, with the killer the test names.
/// </summary>
internal sealed class MatchRig
{
    public const float Tick = MatchFixture.TickLength;

    public MatchRig(MatchFixture match)
    {
        Match = match;
        World = match.CreateWorld(hasAuthority: true);
    }

    public MatchFixture Match { get; }

    public WorldState World { get; }

    public RecordingAnalyticsService Analytics => Match.Analytics;

    public (uint User, PlayerInputQueue<InputSample> Queue) Join(string name) => MatchFixture.Join(World, name);

    public uint JoinBot()
    {
        string? id = null;
        uint user = World.OnClientConnect(new Uri(WorldState.BotUri), null, ref id);
        Assert.NotEqual(0u, user);
        return user;
    }

    public Entity HeroOf(uint user) => MatchFixture.HeroOf(World, user);

    /// <summary>Runs <paramref name="ticks"/> whole ticks.</summary>
    public void Step(int ticks = 1)
    {
        for (int i = 0; i < ticks; i++)
        {
            World.Tick++;
            World.InputQueues.CurrentTick = World.Tick;
            World.ServerTime = World.Tick * Tick;
            World.AdvanceOneTick(Tick, 1);
        }
    }

    /// <summary>Runs one whole tick at server time <paramref name="serverTime"/>.</summary>
    public void StepAt(float serverTime)
    {
        World.Tick++;
        World.InputQueues.CurrentTick = World.Tick;
        World.ServerTime = serverTime;
        World.AdvanceOneTick(Tick, 1);
    }

    /// <summary>Marks the hero of <paramref name="user"/> dying this coming tick, killed by <paramref name="killer"/>.</summary>
    public void Kill(uint user, uint killer = 0)
    {
        Entity hero = HeroOf(user);
        Assert.True(hero.IsValid, "the user has no living hero");
        World.GetTable<ShouldBeDeathComponent>().AddComponent(hero, new ShouldBeDeathComponent { KillerEntityId = killer });
    }

    /// <summary>A plain entity standing in for a squad of <paramref name="owner"/> (no owner when 0).</summary>
    public Entity Squad(uint owner)
    {
        Entity squad = World.CreateEntity();
        if (owner != 0)
        {
            World.GetTable<OwnerComponent>().AddComponent(squad, new OwnerComponent { EntityId = owner });
        }

        return squad;
    }

    /// <summary>One hit of this coming tick: a fresh entity with a damage event.</summary>
    public void Hit(Entity killer, Entity target, DamageSourceType type, float value = 1f)
    {
        Entity hit = World.CreateEntity();
        World.GetTable<DamageComponent>().AddComponent(hit, new DamageComponent
        {
            Value = value,
            Type = (int)type,
            KillerEntityId = killer.Id,
            TargetEntityId = target.Id,
        });
    }

    /// <summary>The user's result, or null when not placed.</summary>
    public MatchResultComponent? Result(uint user)
    {
        MatchResultComponent result = World.GetTable<MatchResultComponent>().FindComponent(new Entity(user), out bool found);
        return found ? result : null;
    }

    /// <summary>The user's finish place, or null while its match goes on.</summary>
    public uint? Finish(uint user)
    {
        MatchFinishComponent finish = World.GetTable<MatchFinishComponent>().FindComponent(new Entity(user), out bool found);
        return found ? finish.Place : null;
    }

    public uint Kills(uint user) => World.GetTable<KillCounterComponent>().FindComponent(new Entity(user), out _).KillCharacterCounter;
}
