using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// Items handed to a callback after a delay, without a timer per item: a delay picks a bucket, and the front bucket
/// expires at most once per update interval, driven by <see cref="Update"/>. An item never expires before its delay and
/// at most about two intervals after it. Buckets rotate instead of being made anew, so a steady flow allocates nothing
/// once they have grown. Time is the runtime's unscaled time. Main thread only.
/// </summary>
/// <typeparam name="T">The item type.</typeparam>
public sealed class DelayedQueue<T> : IDisposable
{
    private readonly Action<T> _actionOnExpire;
    private readonly double _maxDelaySeconds;
    private readonly double _updateIntervalSeconds;
    private readonly int _queueSize;
    private readonly Time _time;
    private List<List<T>>? _queue;
    private double _nextUpdateTime;

    /// <summary>
    /// Makes <c>(int)(maxDelay / interval + 2)</c> buckets of <paramref name="bucketSize"/> capacity; the first expiry
    /// is one interval from now.
    /// </summary>
    public DelayedQueue(Action<T> actionOnExpire, float maxDelaySeconds, float updateIntervalSeconds, int bucketSize, Time time)
    {
        ArgumentNullException.ThrowIfNull(actionOnExpire);
        ArgumentNullException.ThrowIfNull(time);
        if (!(updateIntervalSeconds > 0f) || !(maxDelaySeconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(updateIntervalSeconds), "The interval must be positive and the longest delay not negative.");
        }

        _actionOnExpire = actionOnExpire;
        _maxDelaySeconds = maxDelaySeconds;
        _updateIntervalSeconds = updateIntervalSeconds;
        _time = time;
        _queueSize = (int)((maxDelaySeconds / updateIntervalSeconds) + 2f);
        _queue = new List<List<T>>(_queueSize);
        for (int i = 0; i < _queueSize; i++)
        {
            _queue.Add(new List<T>(bucketSize));
        }

        _nextUpdateTime = time.UnscaledTimeSinceStart + _updateIntervalSeconds;
    }

    /// <summary>Number of buckets.</summary>
    public int QueueSize => _queueSize;

    /// <summary>
    /// Queues <paramref name="instance"/>: a delay of 0 or less expires it now, a delay below the longest goes to
    /// bucket <c>(int)(delay / interval + 1)</c>, anything longer to the last bucket.
    /// </summary>
    public void Add(T instance, double delay)
    {
        List<List<T>> queue = _queue ?? throw new ObjectDisposedException(nameof(DelayedQueue<T>));
        if (delay <= 0d)
        {
            _actionOnExpire(instance);
            return;
        }

        int bucket = delay < _maxDelaySeconds ? (int)((delay / _updateIntervalSeconds) + 1d) : _queueSize - 1;
        queue[bucket].Add(instance);
    }

    /// <summary>When the interval has passed, expires the front bucket in insertion order and moves it to the back.</summary>
    public void Update()
    {
        List<List<T>>? queue = _queue;
        if (queue is null || _time.UnscaledTimeSinceStart < _nextUpdateTime)
        {
            return;
        }

        List<T> front = queue[0];
        for (int i = 0; i < front.Count; i++)
        {
            _actionOnExpire(front[i]);
        }

        front.Clear();
        queue.RemoveAt(0);
        queue.Add(front);
        _nextUpdateTime = _time.UnscaledTimeSinceStart + _updateIntervalSeconds;
    }

    /// <summary>Expires every queued item, front bucket first, then drops the buckets.</summary>
    public void Dispose()
    {
        List<List<T>>? queue = _queue;
        if (queue is null)
        {
            return;
        }

        _queue = null;
        for (int b = 0; b < queue.Count; b++)
        {
            List<T> bucket = queue[b];
            for (int i = 0; i < bucket.Count; i++)
            {
                _actionOnExpire(bucket[i]);
            }
        }
    }
}
