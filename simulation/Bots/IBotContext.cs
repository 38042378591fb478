using Korframe.Ecs;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>What a bot's strategies know of the bot: its user, the match's queries, the map's patrol points, its tuning and its scratch lists.</summary>
public interface IBotContext
{
    /// <summary>Living heroes of the match (the provider's query); null before the provider's first update.</summary>
    IEntityQuery? CharactersQuery { get; }

    /// <summary>Neutral squads of the match (the provider's query); null before the provider's first update.</summary>
    IEntityQuery? NeutralSquadsQuery { get; }

    /// <summary>The idle sample: no move, camera (0, 0, 1), no command.</summary>
    InputSample DefaultInputSample { get; }

    /// <summary>The bot's user entity, its connection's controlling entity.</summary>
    Entity UserControllerEntity { get; }

    /// <summary>The map's bot patrol points.</summary>
    IReadOnlyList<BotPatrolPoint> PatrolPoints { get; }

    /// <summary>The bot tuning of the preset in force when the match was created.</summary>
    BotSettings BotSettings { get; }

    /// <summary>Scratch list of neutral squads in range; its contents mean nothing between calls.</summary>
    List<SquadBehaviour> SquadBehaviourCache { get; }

    /// <summary>Scratch list of heroes in range; its contents mean nothing between calls.</summary>
    List<CharacterBehaviour> CharacterBehavioursCache { get; }

    /// <summary>Scratch list of patrol points inside the death circle; its contents mean nothing between calls.</summary>
    List<BotPatrolPoint> BotPatrolPointsCache { get; }

    /// <summary>The bot's own strategy instances, handed out at each switch so that switching allocates nothing.</summary>
    BotStrategyPool Strategies { get; }

    /// <summary>The navigation mesh of the match's map, on which the bot's paths are planned.</summary>
    NavMesh NavMesh { get; }
}
