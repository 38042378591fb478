/*
 * Feeds AnalyticsBattleTechnicalService frames of chosen length and checks the frame-rate report
 * it sends through AnalyticsService to a recording wrapper. A test advances the stepped clock and
 * then calls UpdateFrame, once per frame, and SendAnalytics closes the match. The events are then
 * read back from the recorder. xUnit creates the class anew for each test, so clock, service and
 * recorded events start fresh. DataCollector, the bucket counter, is also tested alone.
 */
using Tolvane.App.Analytics;

namespace Tolvane.App.Tests.Analytics;

public sealed class AnalyticsBattleTechnicalServiceTests
{
    private readonly RecordingTallo _tallo = new();
    private readonly SteppedFrameClock _clock = new();
    private readonly AnalyticsBattleTechnicalService _service;

    public AnalyticsBattleTechnicalServiceTests() =>
        _service = new AnalyticsBattleTechnicalService(new AnalyticsService(new ManualTimeService(), _tallo), "g-7", "TestScene", _clock);

    [Fact]
    public void TwentySecondsAt32Then16Fps_GiveTheHistogramSummaryAndPercentiles_AndNoPeriod()
    {
        // Frame lengths in powers of two keep the real-time sums exact: 1/32 s (31 ms) then 1/16 s (62 ms).
        Run(320, 1f / 32);
        Run(160, 1f / 16);

        _service.SendAnalytics();

        // Twenty seconds stay short of the one-minute period, so only the final event may appear.
        var final = Assert.Single(_tallo.Events);
        Assert.Equal(("player_battle_finish_technical", true), (final.Name, final.Flush));
        Dictionary<string, object> values = final.Parameters!.ToDictionary();

        // Samples: the first frame alone, nine of 32 frames, one spanning the change (32), nine of 16.
        int[] bins = new int[31];
        bins[1] = 1;
        bins[16] = 9;
        bins[30] = 10;
        Assert.Equal(bins, Enumerable.Range(0, 31).Select(i => (int)values[$"fps_bin_{i}"]));
        // The average is (1 + 9 × 16 + 10 × 30) / 20 = 22.25, cut to 22. The median is the lower
        // middle one, the tenth of 20 samples in order, which is 16.
        Assert.Equal((1, 30, 22, 16), ((int)values["fps_min"], (int)values["fps_max"], (int)values["fps_average"], (int)values["fps_median"]));
        Assert.Equal(31L, values["frametime_percentile_1"]);
        // 320 of the 480 frames, or 66.7 percent, last 31 ms, so the step to 62 ms falls between
        // the 65th and 70th percentiles.
        Assert.Equal(31L, values["frametime_percentile_65"]);
        Assert.Equal(62L, values["frametime_percentile_70"]);
        Assert.Equal(62L, values["frametime_percentile_100"]);
        Assert.Equal(480L, values["frames_count"]);
        Assert.Equal(("g-7", "TestScene"), (values["battle_id"], values["battle_map"]));
        string[] keys = [.. final.Parameters!.Select(p => p.Key)];
        Assert.Equal(["battle_id", "battle_map"], keys[..2]);
        // The percentiles start at index 37, after 2 battle keys, 31 bins and 4 summary values.
        Assert.Equal(
            ["frametime_percentile_1", "frametime_percentile_3", .. Enumerable.Range(1, 19).Select(i => $"frametime_percentile_{i * 5}"), "frametime_percentile_99", "frametime_percentile_100", "frames_count"],
            keys[37..]);
    }

    [Fact]
    public void SeventySecondsAt32Fps_SendOnePeriodUnflushed_ThenTheTotals()
    {
        // 2240 frames at 1/32 s make 70 seconds, enough for one full period but not for a second.
        Run(2240, 1f / 32);

        _service.SendAnalytics();

        Assert.Equal(2, _tallo.Events.Count);
        var period = _tallo.Events[0];
        Assert.Equal(("player_battle_finish_technical_period", false), (period.Name, period.Flush));
        Dictionary<string, object> values = period.Parameters!.ToDictionary();
        Assert.Equal("period_1", values["period"]);
        Assert.Equal("g-7", values["battle_id"]);

        // 1936 frames of 31 ms close the minute; 58 whole seconds of 33 frames each land in the top bucket.
        Assert.Equal(58, values["fps_bin_30"]);
        // Lengths count as whole milliseconds here: 33 × 31 = 1023 completes a second, 1936 × 31 =
        // 60016 completes the minute, and 1936 / 33 leaves 58 whole seconds. A rate of 33 is
        // clamped into bucket 30.
        Assert.Equal(58, Enumerable.Range(0, 31).Sum(i => (int)values[$"fps_bin_{i}"]));
        Assert.Equal("player_battle_finish_technical", _tallo.Events[1].Name);
        // The totals include the 1936 frames already reported in the period.
        Assert.Equal(2240L, _tallo.Events[1].Parameters!.ToDictionary()["frames_count"]);
    }

    [Fact]
    public void ViewTornDownBeforeItsFirstFrame_ReportsZeros()
    {
        _service.SendAnalytics();

        Dictionary<string, object> values = Assert.Single(_tallo.Events).Parameters!.ToDictionary();
        // With no samples, minimum and maximum both fall back to the top bucket, 30, while average
        // and median are 0.
        Assert.Equal((30, 30, 0, 0), ((int)values["fps_min"], (int)values["fps_max"], (int)values["fps_average"], (int)values["fps_median"]));
        Assert.Equal(0L, values["frametime_percentile_100"]);
    }

    [Fact]
    public void UpdateFrame_AllocatesNothing_ForAFiveMinuteMatchAt30Fps()
    {
        // One frame runs before the window opens, so that first-call costs are not counted; the
        // loop therefore starts at 1.
        _clock.Advance(1f / 32);
        _service.UpdateFrame();
        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 1; i < AnalyticsBattleTechnicalService.DefaultFramesPerMatch; i++)
        {
            _clock.Advance(1f / 32);
            _service.UpdateFrame();
        }

        Assert.Equal(0, allocations.Allocated);
    }

    /// <summary>
    /// Samples are clamped to buckets 0 to 30, so -4 and 99 count as 0 and 30. In the last case 40
    /// counts as 30, giving 90 / 4 = 22.5, cut to 22, and the lower middle value 20 as median.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 30, 30, 0, 0)]
    [InlineData(new[] { 17 }, 17, 17, 17, 0)]
    [InlineData(new[] { -4, 99 }, 0, 30, 15, 0)]
    [InlineData(new[] { 10, 20, 30, 40 }, 10, 30, 22, 20)]
    public void DataCollector_SummarisesItsBuckets(int[] samples, int min, int max, int average, int median)
    {
        var collector = new DataCollector(31);
        foreach (int sample in samples)
        {
            collector.Add(sample);
        }

        Assert.Equal((min, max, average, median), (collector.Min, collector.Max, collector.Average, collector.Median));
        collector.Clear();
        Assert.Equal(0, Enumerable.Range(0, 31).Sum(i => collector[i]));
    }

    private void Run(int frames, float seconds)
    {
        for (int i = 0; i < frames; i++)
        {
            _clock.Advance(seconds);
            _service.UpdateFrame();
        }
    }

    private sealed class SteppedFrameClock : IFrameClock
    {
        public float UnscaledDeltaTime { get; private set; }

        public double RealtimeSinceStartup { get; private set; }

        public void Advance(float seconds)
        {
            // Sets the length of the current frame and adds it to the running time, so it must be
            // called before each UpdateFrame.
            UnscaledDeltaTime = seconds;
            RealtimeSinceStartup += seconds;
        }
    }
}
