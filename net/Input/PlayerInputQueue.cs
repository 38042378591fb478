namespace Korframe.Net;

/// <summary>
/// The input samples of one player in a ring indexed by tick. Reading a tick shifts it back by <see cref="TimePad"/>;
/// a tick that has no sample repeats the last sample that was found. Samples are value copies; reading and storing
/// allocate nothing.
/// </summary>
public class PlayerInputQueue<T> : IPlayerInputQueue
{
    private readonly History<InputQueueEntry<T>> _inputSamples;
    private T _lastInputSample = default!;

    /// <summary>Makes an empty queue with a ring of <paramref name="historySize"/> slots.</summary>
    /// <exception cref="ArgumentException">When <paramref name="historySize"/> is 0 or less.</exception>
    public PlayerInputQueue(int historySize)
    {
        _inputSamples = new History<InputQueueEntry<T>>(historySize);
        Clear();
    }

    /// <inheritdoc />
    public int LastAppliedInput { get; private set; }

    /// <inheritdoc />
    public int TimePad { get; set; }

    /// <summary>The number of ring slots.</summary>
    public int Size => _inputSamples.Size;

    /// <summary>Marks every slot empty (tick −1).</summary>
    public void Clear()
    {
        InputQueueEntry<T>[] entries = _inputSamples.Entries;
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i].Tick = -1;
        }
    }

    /// <summary>
    /// Stores <paramref name="comp"/> under <paramref name="tick"/>; ticks at or below 0, and ticks older than the ring's
    /// window, are dropped.
    /// </summary>
    public void PlaceReceivedInput(int tick, T comp, float absTime)
    {
        if (tick <= 0)
        {
            return;
        }

        _inputSamples.Put(new InputQueueEntry<T>(comp, absTime, tick), tick);
    }

    /// <summary>
    /// Reads the sample of <paramref name="tick"/> − <see cref="TimePad"/>. When that tick is at or below 0, returns false
    /// and changes nothing. Otherwise it becomes <see cref="LastAppliedInput"/>; when its slot holds it, the sample is
    /// written and remembered and true is returned, else the last remembered sample is written and false is returned.
    /// </summary>
    public bool GetInputForTick(int tick, ref T toWrite)
    {
        int t = tick - TimePad;
        if (t <= 0)
        {
            return false;
        }

        LastAppliedInput = t;
        ref InputQueueEntry<T> entry = ref _inputSamples.GetRef(t);
        if (entry.Tick != t)
        {
            toWrite = _lastInputSample;
            return false;
        }

        _lastInputSample = entry.Comp;
        toWrite = entry.Comp;
        return true;
    }

    /// <summary>
    /// The ring slot of <paramref name="tick"/>, whatever tick it holds (compare its <see cref="InputQueueEntry{T}.Tick"/>).
    /// Does not apply the time pad and changes nothing; used to encode the samples a resend list names.
    /// </summary>
    public InputQueueEntry<T> GetEntry(int tick) => _inputSamples.Get(tick);

    /// <summary>Whether the ring slot of <paramref name="tick"/> holds that tick.</summary>
    protected bool Holds(int tick) => _inputSamples.GetRef(tick).Tick == tick;
}
