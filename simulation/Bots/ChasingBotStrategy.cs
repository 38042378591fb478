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

    private CharacterBehaviour _target;
    private PathFollower? _pathFollower;
    private PathFollower? _keptFollower;
    private float _tryWalkingTime;
    private float _sendToMissionTime;

    /// <summary>Chases <paramref name="target"/>.</summary>
    public ChasingBotStrategy(CharacterBehaviour target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
    }

    // Made by the bot's pool ahead of its first chase; handed out only after Reset names a target.
    internal ChasingBotStrategy() => _target = null!;

    /// <summary>The chased hero.</summary>
    internal CharacterBehaviour Target => _target;

    /// <summary>Makes the follower the chase's walks will use, ahead of its first walk.</summary>
    internal void Prepare(Engine.Navigation.NavMesh mesh) => _keptFollower ??= new PathFollower(mesh);

    /// <summary>Puts the chase back as a new one of <paramref name="target"/> is, keeping its follower object.</summary>
    internal void Reset(CharacterBehaviour target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ResetSuccessor();
        _target = target;
        _pathFollower = null;
        _tryWalkingTime = 0f;
        _sendToMissionTime = 0f;
    }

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
            NextStrategy = botContext.Strategies.Selecting();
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
            _pathFollower = PathFollower.Renew(ref _keptFollower, botContext.NavMesh);
            Vector2 offset = GameRandom.InsideUnitCircle() * settings.BotChasingTargetOffset;
            _pathFollower.CalculatePath(heroPosition, targetPosition + new Vector3(offset.X, 0f, offset.Y));
        }

        if (WorldExtensions.IsOutsideDeathCircle(worldState, _pathFollower.Destination))
        {
            NextStrategy = botContext.Strategies.Selecting();
            return sample;
        }

        float now = worldState.ServerTime;
        if (now > _tryWalkingTime)
        {
            _tryWalkingTime = now + settings.FromAttackToWalkChangeStrategyPeriod;
            if (GameRandom.Range(0f, 1f) < settings.ChanceFromChasingToWalking)
            {
                NextStrategy = botContext.Strategies.Patrol();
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
