namespace Korframe.Net;

/// <summary>Receives a match loop's statistics.</summary>
public interface IStatsCollector
{
    /// <summary>One received snapshot.</summary>
    void WritePacketStats(PacketStats packet);

    /// <summary>One frame.</summary>
    void WriteFrameStats(FrameStats frame);
}
