using Tolvane.Engine;

namespace Tolvane.Simulation.Bots;

/// <summary>The strategy of a bot without a hero: idles until a hero exists again, then selects anew.</summary>
public sealed class DeathBotStrategy : BaseBotStrategy
{
    /// <inheritdoc />
    public override bool isDeathStrategy => true;

    /// <summary>Asks for a new <see cref="StrategySelectingState"/> once the bot has a hero; always returns the idle sample.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        if (SceneObject.Exists(WorldExtensions.GetControllableCharacter(worldState, botContext.UserControllerEntity)))
        {
            NextStrategy = botContext.Strategies.Selecting();
        }

        return botContext.DefaultInputSample;
    }
}
