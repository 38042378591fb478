using System.Globalization;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Analytics;

/// <summary>
/// How smoothly one client match was drawn: every frame's duration, one-second frame counts in a histogram over the
/// whole match and per closed 60-second period, reported at tear-down as "player_battle_finish_technical_period"
/// (one per closed period, not flushed) and then "player_battle_finish_technical" (flushed). <see cref="UpdateFrame"/>
/// appends one number and, once a second, counts one sample; the list is pre-sized for a five-minute match at 30
/// frames a second, so a typical match never grows it. All aggregation waits for <see cref="SendAnalytics"/>.
/// Main thread only.
/// </summary>
public sealed class AnalyticsBattleTechnicalService : IDisposable
{
    public const int DefaultFramesPerMatch = 9000;
    public const int PeriodSizeInMs = 60000;
    public const double FpsUpdateTimeSeconds = 1.0;
    public const int FpsUpdateTimeMs = 1000;

    private const int Buckets = 31;

    // The keys, made once: the events are sent at tear-down, but the names are the same for every match.
    private static readonly string[] FpsBinKeys = MakeKeys("fps_bin_{0}", Buckets);
    private static readonly int[] FrameTimePercentiles = [1, 3, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 55, 60, 65, 70, 75, 80, 85, 90, 95, 99, 100];
    private static readonly string[] FrameTimeKeys = MakePercentileKeys();

    private readonly Dictionary<string, object> _parameters = new(StringComparer.Ordinal);
    private readonly IAnalyticsService _clientAnalytics;
    private readonly IFrameClock _clock;
    private readonly List<long> _frameTimeMs = new(DefaultFramesPerMatch);
    private readonly string _gameId;
    private readonly string _mapName;
    private readonly IDataCollector _fpsFullCollector = new DataCollector(Buckets);
    private readonly IDataCollector _fpsPeriodCollector = new DataCollector(Buckets);
    private long _frameCount;
    private double _nextFpsUpdate;
    private long _lastFrameCount;

    /// <summary>The statistics of the match <paramref name="gameId"/> on <paramref name="mapName"/>, timed by <paramref name="clock"/>.</summary>
    public AnalyticsBattleTechnicalService(IAnalyticsService analyticsService, string gameId, string mapName, IFrameClock clock)
    {
        _clientAnalytics = analyticsService ?? throw new ArgumentNullException(nameof(analyticsService));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _gameId = gameId ?? string.Empty;
        _mapName = mapName ?? string.Empty;
    }

    /// <summary>Frames counted in the last one-second sample.</summary>
    public double FPS { get; private set; }

    /// <summary>Frames recorded.</summary>
    public long FrameCount => _frameCount;

    /// <summary>Records this frame; once per rendered frame. Allocates nothing while the list has room.</summary>
    public void UpdateFrame()
    {
        _frameTimeMs.Add((long)(_clock.UnscaledDeltaTime * 1000f));
        _frameCount++;
        double now = _clock.RealtimeSinceStartup;
        if (_nextFpsUpdate <= now)
        {
            _nextFpsUpdate = now + FpsUpdateTimeSeconds;
            long frames = _frameCount - _lastFrameCount;
            _lastFrameCount = _frameCount;
            FPS = frames;
            _fpsFullCollector.Add((int)Math.Min(frames, int.MaxValue));
        }
    }

    /// <summary>The period events, then the totals; the periods go first because the totals sort the frame times.</summary>
    public void SendAnalytics()
    {
        SendBattleFinishPeriods();
        SendBattleFinishTechnical();
    }

    /// <summary>One event per closed 60-second period of summed frame time, in order; frames after the last one are not reported.</summary>
    public void SendBattleFinishPeriods()
    {
        int period = 1;
        long sum = 0;
        int start = 0;
        for (int i = 0; i < _frameCount; i++)
        {
            sum += _frameTimeMs[i];
            if (sum > PeriodSizeInMs - 1)
            {
                CalculatePeriodFpsBuckets(start, i);
                SendPeriodEvent(period);
                period++;
                sum = 0;
                start = i + 1;
            }
        }
    }

    /// <summary>The whole match's histogram, its summary, the frame-time percentiles and the frame count.</summary>
    public void SendBattleFinishTechnical()
    {
        _parameters.Clear();
        _parameters[AnalyticsNames.BattleId] = _gameId;
        _parameters["battle_map"] = _mapName;
        AddBins(_fpsFullCollector);
        _parameters["fps_min"] = _fpsFullCollector.Min;
        _parameters["fps_max"] = _fpsFullCollector.Max;
        _parameters["fps_average"] = _fpsFullCollector.Average;
        _parameters["fps_median"] = _fpsFullCollector.Median;
        _frameTimeMs.Sort();
        for (int i = 0; i < FrameTimePercentiles.Length; i++)
        {
            _parameters[FrameTimeKeys[i]] = GetPercentile(FrameTimePercentiles[i], _frameTimeMs);
        }

        _parameters["frames_count"] = _frameCount;
        _clientAnalytics.SendEvent(AnalyticsNames.PlayerBattleFinishTechnical, _parameters, true);
    }

    /// <summary>Forgets the parameters and the frame times.</summary>
    public void Dispose()
    {
        _parameters.Clear();
        _frameTimeMs.Clear();
    }

    /// <summary>
    /// The value at truncate(percentile / 100 × count), clamped into the list, of the sorted <paramref name="sorted"/>;
    /// 0 for an empty list (a view torn down before its first frame).
    /// </summary>
    internal static long GetPercentile(int percentile, List<long> sorted)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }

        int index = Math.Clamp((int)(percentile / 100f * sorted.Count), 0, sorted.Count - 1);
        return sorted[index];
    }

    private static string[] MakeKeys(string format, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++)
        {
            keys[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        }

        return keys;
    }

    private static string[] MakePercentileKeys()
    {
        var keys = new string[FrameTimePercentiles.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = string.Format(CultureInfo.InvariantCulture, "frametime_percentile_{0}", FrameTimePercentiles[i]);
        }

        return keys;
    }

    private void CalculatePeriodFpsBuckets(int start, int end)
    {
        _fpsPeriodCollector.Clear();
        long accumulated = 0;
        int frames = 0;
        for (int i = start; i <= end; i++)
        {
            accumulated += _frameTimeMs[i];
            frames++;
            if (accumulated > FpsUpdateTimeMs - 1)
            {
                _fpsPeriodCollector.Add(frames);
                accumulated = 0;
                frames = 0;
            }
        }
    }

    private void SendPeriodEvent(int period)
    {
        _parameters.Clear();
        _parameters[AnalyticsNames.BattleId] = _gameId;
        AddBins(_fpsPeriodCollector);
        _parameters["period"] = string.Format(CultureInfo.InvariantCulture, "period_{0}", period);
        _clientAnalytics.SendEvent(AnalyticsNames.PlayerBattleFinishTechnicalPeriod, _parameters, false);
    }

    private void AddBins(IDataCollector collector)
    {
        for (int i = 0; i < Buckets; i++)
        {
            _parameters[FpsBinKeys[i]] = collector[i];
        }
    }
}
