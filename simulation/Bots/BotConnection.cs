using Korframe.Net;

namespace Tolvane.Simulation.Bots;

/// <summary>One bot of a <see cref="HeadlessMatchRunner"/>: its input source, its received-input queue and its controlling entity.</summary>
internal sealed class BotConnection
{
    /// <summary>The URI bot connections request: the bare scheme.</summary>
    public static readonly Uri BotUri = new(WorldState.BotUri);

    public BotConnection(BotStrategyResolver source, PlayerInputQueue<InputSample> queue)
    {
        Source = source;
        Queue = queue;
    }

    /// <summary>The bot's input source.</summary>
    public BotStrategyResolver Source { get; }

    /// <summary>The bot's received-input queue (time pad 0).</summary>
    public PlayerInputQueue<InputSample> Queue { get; }

    /// <summary>The bot's user entity; 0 until it joined.</summary>
    public uint Controller { get; set; }
}
