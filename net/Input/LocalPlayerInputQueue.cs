namespace Korframe.Net;

/// <summary>
/// The local player's queue: the latest sampled input waits until the loop stores it under the tick it predicts, and the
/// recent stored ticks are listed for redundant sending until the authority has applied them.
/// </summary>
public sealed class LocalPlayerInputQueue<T> : PlayerInputQueue<T>, ILocalInputQueue
{
    /// <summary>The count above which <see cref="BuildInputData"/> stops, so a list holds at most 5 ticks.</summary>
    public const int MaxInputEntries = 4;

    private readonly List<int> _reportList = new(MaxInputEntries + 1);
    private int _lastApplyInputTick;
    private T _lastFrame = default!;

    /// <summary>An empty queue of <paramref name="historySize"/> slots whose newest stored tick starts at <paramref name="firstTick"/>.</summary>
    public LocalPlayerInputQueue(int firstTick, int historySize) : base(historySize)
    {
        _lastApplyInputTick = firstTick;
    }

    /// <summary>Keeps <paramref name="frame"/> as the latest sampled input, not yet stored under a tick.</summary>
    public void AddLocalInput(T frame)
    {
        _lastFrame = frame;
    }

    /// <inheritdoc />
    public void CompressInputBuffer(int tick, float clientTime)
    {
        if (tick <= 0)
        {
            return;
        }

        _lastApplyInputTick = tick;
        PlaceReceivedInput(tick, _lastFrame, clientTime);
    }

    /// <summary>
    /// The stored ticks from the newest one down to three ticks before <paramref name="serverAppliedTick"/> (and not
    /// below 1), newest first and at most five; null when nothing was stored yet, empty when the newest stored tick is
    /// below that floor. The list is reused: it is valid until the next call. Allocates nothing.
    /// </summary>
    public List<int>? BuildInputData(int serverAppliedTick)
    {
        if (_lastApplyInputTick <= 0)
        {
            return null;
        }

        _reportList.Clear();
        int floor = serverAppliedTick - 3;
        if (_lastApplyInputTick < floor)
        {
            return _reportList;
        }

        int lowest = Math.Max(floor, 1);
        for (int tick = _lastApplyInputTick; tick >= lowest; tick--)
        {
            if (!Holds(tick))
            {
                continue;
            }

            _reportList.Add(tick);
            if (_reportList.Count > MaxInputEntries)
            {
                break;
            }
        }

        return _reportList;
    }
}
