namespace Korframe.Net;

/// <summary>The statistics of one received snapshot.</summary>
public struct PacketStats
{
    /// <summary>The snapshot's tick.</summary>
    public int Tick;

    /// <summary>The snapshot's server time, seconds.</summary>
    public float ServerTime;

    /// <summary>The message size in bytes.</summary>
    public int Size;

    /// <summary>The input tick the authority had applied.</summary>
    public int InputApplied;

    /// <summary>Seconds from sending the input the authority applied to receiving this snapshot; 0 when unknown.</summary>
    public float Ping;
}
