using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation;

/// <summary>
/// Places users on the authority: the user of every hero dying this tick gets as place the number of heroes in the
/// world (itself and every other hero dying this tick included, so heroes falling together share a place); whenever
/// exactly one hero is in the world its user is placed 1st. A user is placed once; each placement sends one
/// battle-finish event of type <see cref="BattleResultType.End"/> and schedules the user's match finish
/// <see cref="MatchFinishTimeoutSec"/> seconds later. Allocation-free per tick apart from the analytics call.
/// </summary>
public sealed class MatchResultSystem : BaseSystem
{
    private readonly IAnalyticsService _analyticsService;
    private readonly string _gameId;
    private readonly IEntityQuery _dying;

    /// <summary>Keeps the analytics service and the match id; builds the query of dying heroes (capacity 100).</summary>
    public MatchResultSystem(WorldState worldState, IAnalyticsService analyticsService, string gameId)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(gameId);
        _analyticsService = analyticsService;
        _gameId = gameId;
        _dying = worldState.CreateQuery(100)
            .IncludeRef<CharacterBehaviour>()
            .Include<AliveComponent>()
            .Include<ShouldBeDeathComponent>();
    }

    /// <summary>Seconds of server time between a user's placement and the end of its match.</summary>
    public float MatchFinishTimeoutSec { get; set; } = 1.5f;

    /// <summary>Places the user of each hero of <paramref name="entities"/>, in order.</summary>
    public void UpdateDeathCharacters(WorldState gs, EntitySegment entities)
    {
        for (int i = 0; i < entities.Count; i++)
        {
            ProcessEntity(gs, entities[i]);
        }
    }

    /// <summary>Places the user of the only hero of the world 1st; does nothing while the world holds another number of heroes.</summary>
    public void UpdateAliveCharacters(WorldState gs)
    {
        ArgumentNullException.ThrowIfNull(gs);
        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        if (heroes.Count == 1)
        {
            ProcessEntity(gs, heroes.EntityAt(0));
        }
    }

    /// <summary>
    /// Places the user controlling <paramref name="entity"/> at the current place, unless it already has a result or
    /// is gone, and reports it: with the death reason when the hero is dying, without one otherwise.
    /// </summary>
    public void ProcessEntity(WorldState gs, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(gs);
        CharacterBehaviour? hero = gs.GetRefTable<CharacterBehaviour>().FindComponent(entity);
        InputCapture? input = hero?.InputCapture;
        if (SceneObject.IsMissing(input))
        {
            return;
        }

        var user = new Entity(input.Controller);
        // A user already gone (disconnected) can hold no result; placing it would report it again every tick.
        if (!gs.IsAlive(user))
        {
            return;
        }

        int place = WorldExtensions.GetPlace(gs);
        if (!WorldExtensions.TryApplyUserResults(gs, user, place, MatchFinishTimeoutSec, out MatchResultComponent result))
        {
            return;
        }

        DeathReason? reason = null;
        ITable<ShouldBeDeathComponent> dying = gs.GetTable<ShouldBeDeathComponent>();
        if (dying.HasComponent(entity))
        {
            reason = WorldExtensions.GetDeathReason(gs, dying.FindComponent(entity, out _));
        }

        bool isBot = gs.GetTable<BotComponent>().HasComponent(user);
        _analyticsService.SendUserBattleFinish(isBot, _gameId, result.Place, result.Kills, BattleResultType.End, reason);
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _dying.Update();
        UpdateDeathCharacters(gs, _dying.GetEntities());
        UpdateAliveCharacters(gs);
    }
}
