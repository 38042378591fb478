namespace Tolvane.Client;

/// <summary>The technical statistics of one match as the facade drives them: a count per frame, sent at the end.</summary>
public interface IBattleStatistics : IDisposable
{
    /// <summary>Counts one frame.</summary>
    void UpdateFrame();

    /// <summary>Sends the per-period events.</summary>
    void SendBattleFinishPeriods();

    /// <summary>Sends the match totals.</summary>
    void SendBattleFinishTechnical();
}

/// <summary>Makes the statistics of a match from its id (null on a client of a remote server) and its scene's name.</summary>
public interface IBattleStatisticsFactory
{
    IBattleStatistics Create(string? gameId, string mapName);
}

/// <summary>Statistics that count nothing and send nothing, for builds and tests without analytics.</summary>
public sealed class FakeBattleStatistics : IBattleStatistics, IBattleStatisticsFactory
{
    /// <summary>Frames counted.</summary>
    public long Frames { get; private set; }

    /// <summary>Whether the totals were sent.</summary>
    public bool Sent { get; private set; }

    public IBattleStatistics Create(string? gameId, string mapName) => new FakeBattleStatistics();

    public void UpdateFrame() => Frames++;

    public void SendBattleFinishPeriods()
    {
    }

    public void SendBattleFinishTechnical() => Sent = true;

    public void Dispose()
    {
    }
}
