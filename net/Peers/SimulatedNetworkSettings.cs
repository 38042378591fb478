namespace Korframe.Net;

/// <summary>
/// The conditions a <see cref="SimulatedClientPeer"/> imposes. Every value is 0 unless set; <see cref="Validate"/> names
/// the first value that cannot work.
/// </summary>
public sealed class SimulatedNetworkSettings
{
    /// <summary>Milliseconds added to every message.</summary>
    public int latency;

    /// <summary>Milliseconds; each message gets a further random offset from −jitter to jitter − 1.</summary>
    public int jitter;

    /// <summary>Chance in percent that an outgoing message starts a loss burst.</summary>
    public int sendPacketLossPercent;

    /// <summary>Chance in percent that an incoming message starts a loss burst.</summary>
    public int receivePacketLossPercent;

    /// <summary>Bound of an outgoing burst: it drops 1 + r messages, r uniform in 0 … this − 2 (0 when this is 1).</summary>
    public int maxSendPacketLossSequence;

    /// <summary>Bound of an incoming burst, as <see cref="maxSendPacketLossSequence"/>.</summary>
    public int maxReceivePacketLossSequence;

    /// <summary>
    /// Null when the settings can be used; otherwise why not: negative latency or jitter, a loss percent outside 0 … 100,
    /// or a burst bound below 1 where its loss percent is above 0.
    /// </summary>
    public string? Validate()
    {
        if (latency < 0)
        {
            return $"latency must not be negative (is {latency})";
        }

        if (jitter < 0)
        {
            return $"jitter must not be negative (is {jitter})";
        }

        if (sendPacketLossPercent is < 0 or > 100)
        {
            return $"sendPacketLossPercent must lie in 0 … 100 (is {sendPacketLossPercent})";
        }

        if (receivePacketLossPercent is < 0 or > 100)
        {
            return $"receivePacketLossPercent must lie in 0 … 100 (is {receivePacketLossPercent})";
        }

        if (sendPacketLossPercent > 0 && maxSendPacketLossSequence < 1)
        {
            return $"maxSendPacketLossSequence must be at least 1 when sendPacketLossPercent is above 0 (is {maxSendPacketLossSequence})";
        }

        if (receivePacketLossPercent > 0 && maxReceivePacketLossSequence < 1)
        {
            return $"maxReceivePacketLossSequence must be at least 1 when receivePacketLossPercent is above 0 (is {maxReceivePacketLossSequence})";
        }

        return null;
    }

    /// <summary>A copy, so that a running peer is not changed under it.</summary>
    public SimulatedNetworkSettings Clone() => (SimulatedNetworkSettings)MemberwiseClone();
}
