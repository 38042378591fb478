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

    /// <summary>The walk; once it is over, asks for an <see cref="AwaitingBotStrategy"/> of the hero's squad pickup delay.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        InputSample sample = base.ProcessWorldState(worldState, botContext);
        if (PathIsCompleted)
        {
            CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity);
            NextStrategy = new AwaitingBotStrategy(SceneObject.Exists(hero) ? hero.SquadPickupDelay : 0f);
        }

        return sample;
    }

    private static System.Numerics.Vector3 PositionOf(SquadBehaviour squad)
    {
        ArgumentNullException.ThrowIfNull(squad);
        return squad.Transform.Position;
    }
}
