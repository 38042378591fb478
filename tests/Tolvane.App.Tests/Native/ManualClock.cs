/*
 * Stands in for the system clock so that time-dependent code can be tested without waiting. Code
 * under test reads the time and creates timers through the TimeProvider members; the test calls
 * Advance, which moves the time and then runs the due callbacks on the calling thread.
 */
namespace Tolvane.App.Tests.Native;

/// <summary>A clock that moves only when the test advances it; its timers fire inside <see cref="Advance"/>.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Holds only armed timers: Change adds them, and firing, disarming or disposing removes them.
    /// </summary>
    private readonly List<ManualTimer> _timers = [];
    private long _now;

    /// <summary>
    /// One timestamp unit is one TimeSpan tick, so elapsed times come out exactly as advanced.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _now;

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch + TimeSpan.FromTicks(_now);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        _now += by.Ticks;
        // Iterates over a copy because firing removes timers from the list and a callback may add
        // some.
        foreach (ManualTimer timer in _timers.ToArray())
        {
            timer.FireIfDue(_now);
        }
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        private long _due = -1;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                _due = -1;
                clock._timers.Remove(this);
                return true;
            }

            // Counted from the current time, so a zero due time fires at the next Advance, not
            // here.
            _due = clock._now + dueTime.Ticks;
            if (!clock._timers.Contains(this))
            {
                clock._timers.Add(this);
            }

            return true;
        }

        public void FireIfDue(long now)
        {
            if (_due >= 0 && now >= _due)
            {
                // Disarmed before the callback runs, so that a callback calling Change can arm the
                // timer again without that being undone.
                _due = -1;
                clock._timers.Remove(this);
                callback(state);
            }
        }

        public void Dispose() => clock._timers.Remove(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
