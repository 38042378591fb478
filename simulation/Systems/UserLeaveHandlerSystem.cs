using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation;

/// <summary>
/// Places, on the authority, every user whose hero's input of this tick asks to leave: the place is the number of
/// heroes in the world, the result is final at once (its finish is due in the same tick) and one battle-finish event
/// of type <see cref="BattleResultType.Leave"/> without death reason is sent. The leaving hero stays in the world and
/// keeps counting for the places of the others. Allocation-free per tick apart from the analytics call.
/// </summary>
public sealed class UserLeaveHandlerSystem : BaseSystem
{
    private readonly IAnalyticsService _analyticsService;
    private readonly string _gameId;

    /// <summary>Keeps the analytics service and the match id sent as the battle id.</summary>
    public UserLeaveHandlerSystem(IAnalyticsService analyticsService, string gameId)
    {
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(gameId);
        _analyticsService = analyticsService;
        _gameId = gameId;
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        int count = heroes.Count;
        for (int i = 0; i < count; i++)
        {
            InputCapture? input = heroes.ComponentAt(i).InputCapture;
            if (SceneObject.IsMissing(input) || !input.Sample.LeaveGame)
            {
                continue;
            }

            var user = new Entity(input.Controller);
            // A user already gone (disconnected) can hold no result; placing it would report it again every tick.
            if (!gs.IsAlive(user))
            {
                continue;
            }

            if (!WorldExtensions.TryApplyUserResults(gs, user, WorldExtensions.GetPlace(gs), 0f, out MatchResultComponent result))
            {
                continue;
            }

            bool isBot = gs.GetTable<BotComponent>().HasComponent(user);
            _analyticsService.SendUserBattleFinish(isBot, _gameId, result.Place, result.Kills, BattleResultType.Leave, null);
        }
    }
}
