namespace Korframe.Net;

/// <summary>Subscribes a collector to the statistics of one match loop at a time.</summary>
public sealed class StatsLink
{
    private readonly IStatsCollector _collector;
    private readonly Action<PacketStats> _onPacket;
    private readonly Action<FrameStats> _onFrame;
    private GameInstance? _instance;

    /// <summary>A link for <paramref name="collector"/>, attached to nothing.</summary>
    public StatsLink(IStatsCollector collector)
    {
        ArgumentNullException.ThrowIfNull(collector);
        _collector = collector;
        _onPacket = collector.WritePacketStats;
        _onFrame = collector.WriteFrameStats;
    }

    /// <summary>The watched loop; setting another one moves both subscriptions, setting the same does nothing.</summary>
    public GameInstance? Instance
    {
        get => _instance;
        set
        {
            if (ReferenceEquals(value, _instance))
            {
                return;
            }

            Unsubscribe();
            _instance = value;
            if (_instance is not null)
            {
                _instance.OnPacketStats += _onPacket;
                _instance.OnFrameStats += _onFrame;
            }
        }
    }

    /// <summary>Unsubscribes and forgets the loop.</summary>
    public void Disable()
    {
        Unsubscribe();
        _instance = null;
    }

    private void Unsubscribe()
    {
        if (_instance is not null)
        {
            _instance.OnPacketStats -= _onPacket;
            _instance.OnFrameStats -= _onFrame;
        }
    }
}
