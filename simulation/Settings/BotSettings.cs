namespace Tolvane.Simulation.Settings;

/// <summary>Bot tuning of a preset. Periods in seconds, chances 0 to 1.</summary>
public sealed class BotSettings
{
    /// <summary>Patrol points within this distance of the bot's hero are preferred.</summary>
    public float PatrolPointPriorityRadius;

    /// <summary>Distance within which a patrolling bot looks for a hero to chase.</summary>
    public float EnemyAgrRadius;

    /// <summary>Distance within which a patrolling bot looks for neutral squads and crowns.</summary>
    public float SquadFindingRange;

    /// <summary>Seconds between two looks for a hero to chase while patrolling.</summary>
    public float FromWalkToAttackChangeStrategyPeriod;

    /// <summary>Seconds between two rolls to stop chasing.</summary>
    public float FromAttackToWalkChangeStrategyPeriod;

    /// <summary>Seconds between two rolls to go for a neutral squad.</summary>
    public float FromWalkToGetSquadChangeStrategyPeriod;

    /// <summary>Seconds between two rolls to go for a crown.</summary>
    public float FromWalkToGetCrownChangeStrategyPeriod;

    /// <summary>Seconds between two missions sent by a chasing bot.</summary>
    public float SendSquadToMissionPeriod;

    /// <summary>Weight of choosing a human player's hero as the chase target.</summary>
    public float AttackPlayerWeight;

    /// <summary>Weight of choosing a bot's hero as the chase target.</summary>
    public float AttackBotWeight;

    /// <summary>Radius of the random offset around the chased hero.</summary>
    public float BotChasingTargetOffset;

    /// <summary>Average squad health fraction below which a player counts as weak.</summary>
    public float LowSquadHealthNormalizedValue;

    /// <summary>Chance of chasing a weak human player.</summary>
    public float ChanceFromWalkingToChasingIfPlayerWithLowHealth;

    /// <summary>Chance of chasing any other human player.</summary>
    public float ChanceFromWalkingToChasingIfPlayerWithHighHealth;

    /// <summary>Chance of chasing a bot.</summary>
    public float ChanceFromWalkingToChasingIfBot;

    /// <summary>Chance per roll of going for a neutral squad.</summary>
    public float ChanceFromWalkingToGetSquad;

    /// <summary>Chance per roll of going for a crown.</summary>
    public float ChanceFromWalkingToGetCrown;

    /// <summary>Chance per roll of stopping a chase.</summary>
    public float ChanceFromChasingToWalking;

    /// <summary>Number of bots the release lobby puts into its local match.</summary>
    public int BotsCount;
}
