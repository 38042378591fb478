namespace Korframe.Net;

/// <summary>The inputs of one player, as the match loop and the connections see them.</summary>
public interface IPlayerInputQueue
{
    /// <summary>The last tick asked of the queue that was above 0 after the time pad.</summary>
    int LastAppliedInput { get; }

    /// <summary>How many ticks the queue's input lags the tick that reads it; 0 unless a connection sets it.</summary>
    int TimePad { get; set; }
}
