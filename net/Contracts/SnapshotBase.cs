namespace Korframe.Net;

/// <summary>
/// The base of the game's snapshot: one tick of replicated state. Instances are made by an
/// <see cref="ISnapshotFactory"/> and live in the ring slots of a snapshot history, which re-stamps and overwrites them in
/// place; a slot is never replaced.
/// </summary>
public abstract class SnapshotBase
{
    /// <summary>Starts with <see cref="Tick"/> -1: a snapshot never written matches no tick lookup.</summary>
    protected SnapshotBase()
    {
        Tick = -1;
    }

    /// <summary>The tick whose state this snapshot holds; -1 until it is first stamped.</summary>
    public int Tick { get; set; }

    /// <summary>The authority's match time of <see cref="Tick"/>, in seconds.</summary>
    public float ServerTime { get; set; }

    /// <summary>
    /// In a client's histories: the last input tick of that client which the authority had applied when it sent this
    /// snapshot. In the authority's history: whatever the world writes.
    /// </summary>
    public int AppliedInputTick { get; set; }

    /// <summary>
    /// Called on a client's own predicted snapshot of a tick with the authority's snapshot of the same input tick;
    /// answers whether the prediction differs. The base answers true, so the client takes the authority's state and
    /// re-simulates. Must not allocate.
    /// </summary>
    public virtual bool PredictionMissed(SnapshotBase last) => true;
}
