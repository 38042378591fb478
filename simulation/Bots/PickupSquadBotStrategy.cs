using Tolvane.Engine;

namespace Tolvane.Simulation.Bots;

/// <summary>Walks to where a neutral squad stood when the strategy was made, then waits there for the capture delay.</summary>
public sealed class PickupSquadBotStrategy : FollowToPositionStrategy
{
    /// <summary>Walks to <paramref name="targetNeutralSquad"/>'s position as it is now.</summary>
    public PickupSquadBotStrategy(SquadBehaviour targetNeutralSquad)
        : base(PositionOf(targetNeutralSquad))
    {
    }

    // Made by the bot's pool ahead of its first pick-up; handed out only after Reset names a squad.
    internal PickupSquadBotStrategy()
        : base(default)
    {
    }

    /// <summary>Walks anew to where <paramref name="targetNeutralSquad"/> stands now.</summary>
    internal void Reset(SquadBehaviour targetNeutralSquad) => Retarget(PositionOf(targetNeutralSquad));

    /// <summary>The walk; once it is over, asks for an <see cref="AwaitingBotStrategy"/> of the hero's squad pickup delay.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        InputSample sample = base.ProcessWorldState(worldState, botContext);
        if (PathIsCompleted)
        {
            CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity);
            NextStrategy = botContext.Strategies.Awaiting(SceneObject.Exists(hero) ? hero.SquadPickupDelay : 0f);
        }

        return sample;
    }

    private static System.Numerics.Vector3 PositionOf(SquadBehaviour squad)
    {
        ArgumentNullException.ThrowIfNull(squad);
        return squad.Transform.Position;
    }
}
