using System.Numerics;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// Runs after a hero (to a random point near where it stood when each path was made) and sends one of the bot's slots
/// on a mission toward it every SendSquadToMissionPeriod; gives up when the target is gone or dead, when the bot owns
/// no squad, when the path leads outside the death circle, or when the periodic walk roll succeeds. Random draws per
/// decision, in order: the unit-circle draw when a new path is made, the walk roll's draw, the mission slot draw.
/// </summary>
public sealed class ChasingBotStrategy : BaseBotStrategy
{
    /// <summary>Slots a mission command may name: 0, 1 or 2.</summary>
    public const int MissionSlotChoices = 3;

    private readonly CharacterBehaviour _target;
    private PathFollower? _pathFollower;
    private float _tryWalkingTime;
    private float _sendToMissionTime;

    /// <summary>Chases <paramref name="target"/>.</summary>
    public ChasingBotStrategy(CharacterBehaviour target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
    }

    /// <summary>The chased hero.</summary>
    internal CharacterBehaviour Target => _target;

    /// <summary>The walk roll is due a FromAttackToWalkChangeStrategyPeriod from now, the first mission a SendSquadToMissionPeriod.</summary>
    public override void Initialize(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        BotSettings settings = botContext.BotSettings;
        _tryWalkingTime = worldState.ServerTime + settings.FromAttackToWalkChangeStrategyPeriod;
        _sendToMissionTime = worldState.ServerTime + settings.SendSquadToMissionPeriod;
    }

    /// <summary>One chase decision; see the type's summary.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        InputSample sample = botContext.DefaultInputSample;
        if (!SceneObject.Exists(_target)
            || !worldState.GetTable<AliveComponent>().HasComponent(_target.EntityId)
            || !WorldExtensions.UserHasSquad(worldState, botContext.UserControllerEntity))
        {
            NextStrategy = new StrategySelectingState();
            return sample;
        }

        CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity);
        if (!SceneObject.Exists(hero))
        {
            return sample;
        }

        BotSettings settings = botContext.BotSettings;
        Vector3 heroPosition = hero.Transform.Position;
        Vector3 targetPosition = _target.Transform.Position;
        // A completed walk is dropped and a new one planned; the follower object is restarted rather than replaced,
        // so a long chase allocates nothing per arrival.
        if (_pathFollower is null || _pathFollower.IsCompleted)
        {
            if (_pathFollower is null)
            {
                _pathFollower = new PathFollower(botContext.NavMesh);
            }
            else
            {
                _pathFollower.Restart();
            }

            Vector2 offset = GameRandom.InsideUnitCircle() * settings.BotChasingTargetOffset;
            _pathFollower.CalculatePath(heroPosition, targetPosition + new Vector3(offset.X, 0f, offset.Y));
        }

        if (WorldExtensions.IsOutsideDeathCircle(worldState, _pathFollower.Destination))
        {
            NextStrategy = new StrategySelectingState();
            return sample;
        }

        float now = worldState.ServerTime;
        if (now > _tryWalkingTime)
        {
            _tryWalkingTime = now + settings.FromAttackToWalkChangeStrategyPeriod;
            if (GameRandom.Range(0f, 1f) < settings.ChanceFromChasingToWalking)
            {
                NextStrategy = new PatrolBotStrategy();
                return sample;
            }
        }

        Vector3 motion = _pathFollower.GetFollowMotion(heroPosition, now);
        sample.MoveDirection = new Vector2(motion.X, motion.Z);

        if (now > _sendToMissionTime)
        {
            Vector3 toTarget = targetPosition - heroPosition;
            float length = toTarget.Length();
            sample.CameraDirection = length > 0f ? toTarget / length : sample.CameraDirection;
            sample.MissionSquad = (uint)GameRandom.Range(0, MissionSlotChoices);
            sample.HasMissionSquad = true;
            _sendToMissionTime = now + settings.SendSquadToMissionPeriod;
        }

        return sample;
    }
}
