using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// Walks the bot's hero to a patrol point inside the death circle (preferring points near the hero) and, at the
/// periods of the bot settings, rolls whether to fetch a neutral squad or a crown within reach and looks for a hero to
/// chase. Gives up (selecting anew) when the walk is over or its destination falls outside the circle. Decisions
/// allocate nothing unless they switch strategy. Random draws per decision, in order: the squad roll's chance draw and,
/// after a hit with a free slot, its choice draw; the crown roll's chance draw; the chase look's weight draw and, with
/// a target, its chance draw.
/// </summary>
public sealed partial class PatrolBotStrategy : BaseBotStrategy
{
    private PathFollower? _pathFollower;
    private PathFollower? _keptFollower;
    private float _tryFindingEnemyTime;
    private float _tryFindingNeutralSquad;
    private float _tryGetCrownTime;

    /// <summary>The follower of the walk; null until a patrol point was found.</summary>
    internal PathFollower? PathFollower => _pathFollower;

    /// <summary>
    /// Picks the patrol point (among the points inside the death circle: one within PatrolPointPriorityRadius of the
    /// hero, other than the one it stands on, when there is any; else any), plans the path to it and sets the three due times. Without a point logs
    /// "Bot can't find any suitable patrol point" and leaves the strategy without a path.
    /// </summary>
    public override void Initialize(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity);
        if (!SceneObject.Exists(hero))
        {
            return;
        }

        BotSettings settings = botContext.BotSettings;
        List<BotPatrolPoint> cache = botContext.BotPatrolPointsCache;
        cache.Clear();
        IReadOnlyList<BotPatrolPoint> points = botContext.PatrolPoints;
        for (int i = 0; i < points.Count; i++)
        {
            BotPatrolPoint point = points[i];
            if (SceneObject.Exists(point) && !WorldExtensions.IsOutsideDeathCircle(worldState, point.Transform.Position))
            {
                cache.Add(point);
            }
        }

        Vector3 heroPosition = hero.Transform.Position;
        BotPatrolPoint? chosen = ChoosePreferred(cache, heroPosition, settings.PatrolPointPriorityRadius);
        chosen ??= cache.RandomElement<BotPatrolPoint>();
        if (chosen is null)
        {
            Log.Error("Bot can't find any suitable patrol point");
            return;
        }

        _pathFollower = PathFollower.Renew(ref _keptFollower, botContext.NavMesh);
        _pathFollower.CalculatePath(heroPosition, chosen.Transform.Position);

        float now = worldState.ServerTime;
        _tryFindingEnemyTime = now + settings.FromWalkToAttackChangeStrategyPeriod;
        _tryFindingNeutralSquad = now + settings.FromWalkToGetSquadChangeStrategyPeriod;
        _tryGetCrownTime = now + settings.FromWalkToGetCrownChangeStrategyPeriod;
    }

    /// <summary>Makes the follower the patrol's walks will use, ahead of its first walk.</summary>
    internal void Prepare(NavMesh mesh) => _keptFollower ??= new PathFollower(mesh);

    /// <summary>Puts the patrol back as a new one is (no walk, no successor), keeping its follower object for the next walk.</summary>
    internal void Reset()
    {
        ResetSuccessor();
        _pathFollower = null;
        _tryFindingEnemyTime = 0f;
        _tryFindingNeutralSquad = 0f;
        _tryGetCrownTime = 0f;
    }

    /// <summary>One patrol decision; see the type's summary for the rolls and their order.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        InputSample sample = botContext.DefaultInputSample;
        CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity);
        PathFollower? follower = _pathFollower;
        if (!SceneObject.Exists(hero) || follower is null || follower.IsCompleted
            || follower.NavMeshPathStatus == NavMeshPathStatus.Invalid)
        {
            NextStrategy = botContext.Strategies.Selecting();
            return sample;
        }

        if (WorldExtensions.IsOutsideDeathCircle(worldState, follower.Destination))
        {
            NextStrategy = botContext.Strategies.Selecting();
            return sample;
        }

        float now = worldState.ServerTime;
        BotSettings settings = botContext.BotSettings;
        if (now > _tryFindingNeutralSquad)
        {
            TryChangeToPickUpSquadStrategy(worldState, botContext, hero);
        }

        if (now > _tryGetCrownTime)
        {
            TryChangeToPickupCrownStrategy(worldState, botContext, hero);
        }

        if (now > _tryFindingEnemyTime)
        {
            _tryFindingEnemyTime = now + settings.FromWalkToAttackChangeStrategyPeriod;
            IEntityQuery? heroes = botContext.CharactersQuery;
            if (heroes is not null && WorldExtensions.UserHasSquad(worldState, botContext.UserControllerEntity))
            {
                List<CharacterBehaviour> inRange = botContext.CharacterBehavioursCache;
                float aggro = settings.EnemyAgrRadius;
                WorldExtensions.GetCharactersInRange(worldState, heroes, hero, aggro * aggro, inRange);
                float draw = GameRandom.Range(0f, settings.AttackPlayerWeight + settings.AttackBotWeight);
                bool onlyRealPlayer = draw < settings.AttackPlayerWeight;
                CharacterBehaviour? target = PickTarget(worldState, inRange, onlyRealPlayer, out bool isBot);
                if (target is not null && ShouldChangeToChasingStrategy(worldState, target, botContext, isBot))
                {
                    NextStrategy = botContext.Strategies.Chasing(target);
                    return sample;
                }
            }
        }

        Vector3 motion = follower.GetFollowMotion(hero.Transform.Position, now);
        sample.MoveDirection = new Vector2(motion.X, motion.Z);
        return sample;
    }

    // The sequence form of the random choice over the points within the radius (one integer draw per such point),
    // walked over the list in place so nothing is allocated. The point the hero already stands on (where its walk
    // would end at the first step) is not a candidate: a point with no other point within the radius would otherwise
    // be chosen again and again, and the bot would stand on it for the rest of the match.
    private static BotPatrolPoint? ChoosePreferred(List<BotPatrolPoint> cache, Vector3 heroPosition, float radius)
    {
        float radiusSqr = radius * radius;
        BotPatrolPoint? pick = null;
        int count = 0;
        for (int i = 0; i < cache.Count; i++)
        {
            BotPatrolPoint point = cache[i];
            Vector3 position = point.Transform.Position;
            if (Vector3.DistanceSquared(position, heroPosition) > radiusSqr || IsStandingOn(position, heroPosition))
            {
                continue;
            }

            count++;
            if (GameRandom.Range(0, count) == 0)
            {
                pick = point;
            }
        }

        return pick;
    }

    private static bool IsStandingOn(Vector3 point, Vector3 heroPosition)
    {
        float dx = point.X - heroPosition.X;
        float dz = point.Z - heroPosition.Z;
        return (dx * dx) + (dz * dz) < PathFollower.CornerReachedDistanceSqr;
    }
}
