namespace Tolvane.Simulation.Bots;

/// <summary>One way a bot plays, asked once per decision for the bot's input sample.</summary>
public interface IBotStrategy
{
    /// <summary>Whether this is the strategy of a bot without a hero.</summary>
    bool isDeathStrategy { get; }

    /// <summary>The strategy that should take over at the next decision, or null.</summary>
    IBotStrategy? NextStrategy { get; }

    /// <summary>Runs once, when the driver switches to this strategy.</summary>
    void Initialize(WorldState worldState, IBotContext botContext);

    /// <summary>The bot's sample for this decision; may name a successor through <see cref="NextStrategy"/>.</summary>
    InputSample ProcessWorldState(WorldState worldState, IBotContext botContext);
}
