/*
 * Tests the clock that turns frame times into ticks. SetTickrate fixes the start and the rate,
 * UpdateTime computes Result for a frame, and the server-time calls shift the start so that the
 * client runs a fixed delay behind the server. A shift made by SetServerTime or AdjustServerTime
 * is read here after one more UpdateTime, so the helper Frame is called both before and after
 * them.
 */
namespace Korframe.Net.Tests.Clock;

public class TimeControllerTests
{
    private static TimeController StartedAt(float start, float rate = 30f)
    {
        var clock = new TimeController();
        var td = new TimeData(0f, start);
        clock.SetTickrate(ref td, rate);
        return clock;
    }

    private static void Frame(TimeController clock, float time)
    {
        var td = new TimeData(0f, time);
        clock.UpdateTime(ref td);
    }

    /// <summary>
    /// The base tick is the elapsed time times the rate, rounded down: 0.999 s × 30 = 29.97 gives
    /// 29, and tick 30 is due at 10 + 30 / 30 = 11. Before the start the tick stays 0 and the next
    /// one is due one tick length after now, 9.0333, not after the start.
    /// </summary>
    [Theory]
    [InlineData(10f, 10.999f, 29, 11.0f)]
    [InlineData(10f, 11.01f, 30, 11.0333f)]
    [InlineData(10f, 10f, 0, 10.0333f)]
    [InlineData(10f, 9f, 0, 9.0333f)] // before the offset: never a negative tick
    [InlineData(0f, 0.0334f, 1, 0.0667f)]
    [InlineData(5f, 6f, 60, 6.01667f, 60f)]
    public void UpdateTime_GivesBaseTickAndNextTickTime(float start, float now, int baseTick, float nextTickTime, float rate = 30f)
    {
        TimeController clock = StartedAt(start, rate);
        Frame(clock, now);
        Assert.Equal(baseTick, clock.Result.BaseTick);
        Assert.Equal(nextTickTime, clock.Result.NextTickTime, 3);
    }

    /// <summary>
    /// The delay of 0.06 s is 1.8 ticks at 30 a second, so server tick 100 puts the client at 98.2,
    /// which rounds down to 98.
    /// </summary>
    [Theory]
    [InlineData(100, 98)]
    [InlineData(2, 0)]
    [InlineData(31, 29)]
    public void SetServerTime_RunsTheInterpolationDelayBehind(int serverTick, int expected)
    {
        TimeController clock = StartedAt(0f);
        Frame(clock, 50f);
        clock.SetServerTime(0f, serverTick);
        Frame(clock, 50f);
        Assert.Equal(expected, clock.Result.BaseTick);
    }

    [Theory]
    [InlineData(0.5f, 0.025f)] // 5 % of the drift
    [InlineData(-0.5f, -0.025f)]
    [InlineData(0.61f, 0.61f)] // beyond 0.6 s: reset outright
    [InlineData(-0.61f, -0.61f)]
    [InlineData(0f, 0f)]
    public void AdjustServerTime_CorrectsOrResets(float drift, float expectedShift)
    {
        TimeController clock = StartedAt(0f);
        Frame(clock, 100f);
        clock.SetServerTime(0f, 300); // on time: the clock reads 300 × L − 0.06 now
        Frame(clock, 100f);
        float before = ClientTime(clock, 100f);

        // The authority's tick moved as if the client's clock were `drift` seconds late.
        int serverTickNow = 300;
        Frame(clock, 100f + drift);
        clock.AdjustServerTime(0f, serverTickNow);
        Frame(clock, 100f + drift);
        float after = ClientTime(clock, 100f + drift);

        // Without correction the client time moves by the drift; the correction takes expectedShift of it back.
        Assert.Equal(drift - expectedShift, after - before, 3);
    }

    [Fact]
    public void PausedClock_KeepsItsResult()
    {
        TimeController clock = StartedAt(0f);
        Frame(clock, 1f);
        TimeResult frozen = clock.Result;
        clock.Pause();
        // Unpaused, these frames would give ticks 150 and 1500 instead of the 30 reached at one
        // second.
        Frame(clock, 5f);
        Frame(clock, 50f);
        Assert.True(clock.IsPaused);
        Assert.Equal(frozen.BaseTick, clock.Result.BaseTick);
        Assert.Equal(frozen.NextTickTime, clock.Result.NextTickTime);
    }

    [Fact]
    public void SetFrame_StandsTheClockAtThatTick()
    {
        TimeController clock = StartedAt(0f);
        Frame(clock, 3f);
        clock.SetFrame(500);
        // Result changes at once, without another frame. The start moves to 3 - 500 / 30 =
        // -13.667, so half a second later the clock has gone 15 ticks further.
        Assert.Equal(500, clock.Result.BaseTick);
        Assert.Equal(3f - 500f / 30f, clock.StartTime, 3);
        Frame(clock, 3.5f);
        Assert.Equal(515, clock.Result.BaseTick);
    }

    // The client's match time (seconds since its tick 0) that the clock implies at `now`.
    private static float ClientTime(TimeController clock, float now)
    {
        // NextTickTime is when tick BaseTick + 1 begins, so its match time less the wait until
        // then is the match time now. With start 0 and now 1.01, that is 31 / 30 - 0.0233 = 1.01.
        TimeResult r = clock.Result;
        return (r.BaseTick + 1) * clock.TickLength - (r.NextTickTime - now);
    }
}
