namespace Korframe.Net;

/// <summary>The input generator of one bot connection.</summary>
public interface ISimulatedInputSource
{
    /// <summary>
    /// Called once per frame on the authority with the tick about to be simulated, the bot's controlling entity (0 until
    /// one is assigned) and the bot connection's queue, into which the source places its input for <paramref name="tick"/>.
    /// </summary>
    void GenFrameInput(int tick, uint clientController, IPlayerInputQueue to);
}
