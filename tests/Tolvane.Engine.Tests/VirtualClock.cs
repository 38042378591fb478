namespace Tolvane.Engine.Tests;

/// <summary>
/// A clock that moves only when its owner sleeps or works: setting a timer to fire after d jumps the clock to the due
/// time and fires it at once, unless a scheduled event falls before that; then the clock stops at the event and runs
/// it instead (the event is what must wake the sleeper, e.g. by posting work). Frame work is simulated with
/// <see cref="Advance"/>, which runs the events it passes (work posted while a frame runs). Single-threaded: the sleeper's own thread drives it. Changing a timer allocates nothing.
/// </summary>
internal sealed class VirtualClock : TimeProvider
{
    private readonly List<(long At, Action Action)> _events = [];
    private int _nextEvent;

    /// <summary>Now, in ticks of <see cref="TimestampFrequency"/>.</summary>
    public long Now { get; private set; }

    /// <summary>Times a sleeper was woken by a timer falling due.</summary>
    public int TimerFirings { get; private set; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Now;

    /// <summary>Runs <paramref name="action"/> when the clock reaches <paramref name="at"/> while someone sleeps.</summary>
    public void At(TimeSpan at, Action action)
    {
        int index = _events.FindIndex(e => e.At > at.Ticks);
        _events.Insert(index < 0 ? _events.Count : index, (at.Ticks, action));
    }

    /// <summary>Moves the clock on without firing timers (time a frame spends working); events on the way run as the clock passes them.</summary>
    public void Advance(TimeSpan by)
    {
        long end = Now + by.Ticks;
        while (_nextEvent < _events.Count && _events[_nextEvent].At <= end)
        {
            (long at, Action action) = _events[_nextEvent++];
            Now = Math.Max(Now, at);
            action();
        }

        Now = end;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        new VirtualTimer(this, callback, state);

    private void Sleep(TimerCallback callback, object? state, TimeSpan dueTime)
    {
        long due = Now + dueTime.Ticks;
        if (_nextEvent < _events.Count && _events[_nextEvent].At < due)
        {
            (long at, Action action) = _events[_nextEvent++];
            Now = Math.Max(Now, at);
            action();
            return;
        }

        Now = due;
        TimerFirings++;
        callback(state);
    }

    private sealed class VirtualTimer(VirtualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime != Timeout.InfiniteTimeSpan)
            {
                clock.Sleep(callback, state, dueTime);
            }

            return true;
        }

        public void Dispose()
        {
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
