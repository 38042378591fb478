namespace Korframe.Net;

/// <summary>What a status page shows of one connection.</summary>
public struct ClientConnectionStats
{
    /// <summary>The text form of the peer (its source end point).</summary>
    public string SourceAddress;

    /// <summary>The controlled entity (0 until assigned).</summary>
    public uint ClientEntity;

    /// <summary>The fractional time pad, in ticks.</summary>
    public float TimePad;
}
