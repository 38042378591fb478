namespace Korframe.Net;

/// <summary>The statistics of one frame of the match loop.</summary>
public struct FrameStats
{
    /// <summary>The frame's time.</summary>
    public TimeData Time;

    /// <summary>
    /// On a client: how far the newest authority snapshot lies ahead of the client's clock, seconds (nominally the
    /// interpolation delay); 0 on the authority.
    /// </summary>
    public float Ahead;

    /// <summary>Messages received in the frame (on a client: snapshots stored).</summary>
    public int PacketsIn;

    /// <summary>Messages sent in the frame (snapshots on the authority, inputs on a client).</summary>
    public int PacketsOut;

    /// <summary>Ticks simulated in the frame.</summary>
    public int WorldIterations;
}
