namespace Tolvane.Simulation.Bots;

/// <summary>The base of every bot strategy: no successor, not the death strategy, nothing to initialise, the idle sample.</summary>
public abstract class BaseBotStrategy : IBotStrategy
{
    /// <inheritdoc />
    public virtual bool isDeathStrategy => false;

    /// <inheritdoc />
    public IBotStrategy? NextStrategy { get; protected set; }

    /// <summary>Drops the successor asked for, as when the strategy is handed out again by its bot's pool.</summary>
    internal void ResetSuccessor() => NextStrategy = null;

    /// <inheritdoc />
    public virtual void Initialize(WorldState worldState, IBotContext botContext)
    {
    }

    /// <inheritdoc />
    public virtual InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(botContext);
        return botContext.DefaultInputSample;
    }
}
