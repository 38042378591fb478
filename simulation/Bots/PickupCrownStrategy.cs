namespace Tolvane.Simulation.Bots;

/// <summary>Walks to where a crown lay when the strategy was made, then selects anew.</summary>
public sealed class PickupCrownStrategy : FollowToPositionStrategy
{
    /// <summary>Walks to <paramref name="crownBehaviour"/>'s position as it is now.</summary>
    public PickupCrownStrategy(CrownBehaviour crownBehaviour)
        : base(PositionOf(crownBehaviour))
    {
    }

    // Made by the bot's pool ahead of its first pick-up; handed out only after Reset names a crown.
    internal PickupCrownStrategy()
        : base(default)
    {
    }

    /// <summary>Walks anew to where <paramref name="crownBehaviour"/> lies now.</summary>
    internal void Reset(CrownBehaviour crownBehaviour) => Retarget(PositionOf(crownBehaviour));

    /// <summary>The walk; once it is over, asks for a new <see cref="StrategySelectingState"/>.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        InputSample sample = base.ProcessWorldState(worldState, botContext);
        if (PathIsCompleted)
        {
            NextStrategy = botContext.Strategies.Selecting();
        }

        return sample;
    }

    private static System.Numerics.Vector3 PositionOf(CrownBehaviour crown)
    {
        ArgumentNullException.ThrowIfNull(crown);
        return crown.Transform.Position;
    }
}
