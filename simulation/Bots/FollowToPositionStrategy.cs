using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// Walks the bot's hero along a path to a position fixed when the walk was asked for; <see cref="PathIsCompleted"/> tells the
/// subclasses when the walk is over (arrived, or no path to follow). Neither the death circle nor what stands at
/// the position is checked on the way.
/// </summary>
public abstract class FollowToPositionStrategy : BaseBotStrategy
{
    private Vector3 _targetPosition;
    private PathFollower? _pathFollower;
    private PathFollower? _keptFollower;

    /// <summary>Walks to <paramref name="position"/>.</summary>
    protected FollowToPositionStrategy(Vector3 position) => _targetPosition = position;

    /// <summary>Set once the walk is over; false at construction.</summary>
    protected bool PathIsCompleted { get; private set; }

    /// <summary>The follower of the walk; null when the bot had no hero at initialisation.</summary>
    internal PathFollower? PathFollower => _pathFollower;

    /// <summary>Makes the follower the walks will use, ahead of the first one.</summary>
    internal void Prepare(Engine.Navigation.NavMesh mesh) => _keptFollower ??= new PathFollower(mesh);

    /// <summary>Puts the walk back as a new one to <paramref name="position"/> is, keeping its follower object.</summary>
    private protected void Retarget(Vector3 position)
    {
        ResetSuccessor();
        _targetPosition = position;
        _pathFollower = null;
        PathIsCompleted = false;
    }

    /// <summary>Plans the path from the hero's position to the target position.</summary>
    public override void Initialize(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity);
        if (!SceneObject.Exists(hero))
        {
            return;
        }

        _pathFollower = PathFollower.Renew(ref _keptFollower, botContext.NavMesh);
        _pathFollower.CalculatePath(hero.Transform.Position, _targetPosition);
    }

    /// <summary>
    /// Without a follower, with a completed one or with an invalid path: sets <see cref="PathIsCompleted"/> and returns
    /// the idle sample; otherwise the idle sample moving along the path.
    /// </summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        InputSample sample = botContext.DefaultInputSample;
        PathFollower? follower = _pathFollower;
        if (follower is null || follower.IsCompleted || follower.NavMeshPathStatus == Engine.Navigation.NavMeshPathStatus.Invalid)
        {
            PathIsCompleted = true;
            return sample;
        }

        CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity);
        if (!SceneObject.Exists(hero))
        {
            return sample;
        }

        Vector3 motion = follower.GetFollowMotion(hero.Transform.Position, worldState.ServerTime);
        sample.MoveDirection = new Vector2(motion.X, motion.Z);
        return sample;
    }
}
