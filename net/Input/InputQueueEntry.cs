namespace Korframe.Net;

/// <summary>One slot of an input queue: a sample, the local frame time it was stored at, and its tick.</summary>
public struct InputQueueEntry<T>
{
    /// <summary>The sample.</summary>
    public T Comp;

    /// <summary>The local frame time at which the sample was stored; 0 for samples from the network or a bot.</summary>
    public float AbsTime;

    /// <summary>The tick the sample belongs to; −1 marks an empty slot.</summary>
    public int Tick;

    /// <summary>An entry of <paramref name="comp"/> for <paramref name="tick"/> stored at <paramref name="absTime"/>.</summary>
    public InputQueueEntry(T comp, float absTime, int tick)
    {
        Comp = comp;
        AbsTime = absTime;
        Tick = tick;
    }
}
