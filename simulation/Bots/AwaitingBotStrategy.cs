namespace Tolvane.Simulation.Bots;

/// <summary>Stands still for a fixed time (the capture delay of a neutral squad), then selects anew.</summary>
public sealed class AwaitingBotStrategy : BaseBotStrategy
{
    private float _timeToWait;
    private float _stopAwaitingTime;

    /// <summary>Waits <paramref name="timeToWait"/> seconds of server time from its initialisation.</summary>
    public AwaitingBotStrategy(float timeToWait) => _timeToWait = timeToWait;

    /// <summary>Puts the wait back as a new one of <paramref name="timeToWait"/> seconds is.</summary>
    internal void Reset(float timeToWait)
    {
        ResetSuccessor();
        _timeToWait = timeToWait;
        _stopAwaitingTime = 0f;
    }

    /// <summary>The stop time becomes the server time plus the time to wait.</summary>
    public override void Initialize(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        _stopAwaitingTime = worldState.ServerTime + _timeToWait;
    }

    /// <summary>Asks for a new <see cref="StrategySelectingState"/> once the server time is past the stop time; always the idle sample.</summary>
    public override InputSample ProcessWorldState(WorldState worldState, IBotContext botContext)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(botContext);
        if (worldState.ServerTime > _stopAwaitingTime)
        {
            NextStrategy = botContext.Strategies.Selecting();
        }

        return botContext.DefaultInputSample;
    }
}
