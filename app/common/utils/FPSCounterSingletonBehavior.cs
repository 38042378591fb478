namespace Tolvane.App.Common.Utils;

/// <summary>
/// Keeps the frame rate of the last frames (36000 by default): every frame adds 1 / its unscaled frame time. A frame
/// of no measurable length adds nothing, so one stalled or stepped-at-zero frame cannot make every average infinite.
/// Adding allocates nothing; averages may be read from any thread.
/// </summary>
public sealed class FPSCounterSingletonBehavior : SingletonBehavior<FPSCounterSingletonBehavior>
{
    private const int DefaultCapacity = 36000;

    private RingBuffer<float>? _buffer;
    private int _capacity = DefaultCapacity;

    /// <summary>The number of frames the history keeps.</summary>
    public int Capacity => _capacity;

    /// <summary>The number of frames held so far.</summary>
    public int Count => _buffer?.Count ?? 0;

    /// <summary>Changes how many frames the history keeps, keeping the newest. Before the first frame it only sets the size to start with.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="capacity"/> is 0 or negative.</exception>
    public void SetFramesHistoryCapacity(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _buffer?.SetCapacity(capacity);
        _capacity = capacity;
    }

    /// <summary>
    /// The mean rate of up to <paramref name="framesCount"/> frames, starting <paramref name="offset"/> frames back from
    /// the newest (0 = from the newest) and going no further than the oldest held. 0 when no frame is in that range.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="offset"/> is negative.</exception>
    public float GetAverageFps(int framesCount, int offset)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        RingBuffer<float>? buffer = _buffer;
        if (buffer is null)
        {
            return 0f;
        }

        lock (buffer.SyncRoot)
        {
            // Held across the count and the reads, so a frame added meanwhile cannot shift the range.
            int available = buffer.Count - offset;
            int frames = Math.Min(available, framesCount);
            if (frames <= 0)
            {
                return 0f;
            }

            float sum = 0f;
            for (int i = 0; i < frames; i++)
            {
                sum += buffer[offset + i];
            }

            return sum / frames;
        }
    }

    /// <summary>Adds one frame of <paramref name="unscaledDeltaTime"/> seconds.</summary>
    internal void AddFrame(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime > 0f && float.IsFinite(unscaledDeltaTime))
        {
            _buffer?.Add(1f / unscaledDeltaTime);
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled() => _buffer ??= new RingBuffer<float>(_capacity);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Runtime is { } runtime)
        {
            AddFrame(runtime.Time.UnscaledDeltaTime);
        }
    }
}
