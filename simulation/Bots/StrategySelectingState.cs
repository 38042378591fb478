namespace Tolvane.Simulation.Bots;

/// <summary>The first strategy of every bot and the way back from every finished one: hands over to a new patrol at once.</summary>
public sealed class StrategySelectingState : BaseBotStrategy
{
    /// <summary>Asks for a new <see cref="PatrolBotStrategy"/> and returns the idle sample.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(botContext);
        NextStrategy = botContext.Strategies.Patrol();
        return botContext.DefaultInputSample;
    }
}
