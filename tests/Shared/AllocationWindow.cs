namespace Tolvane.TestSupport;

/// <summary>
/// Counts the bytes the calling thread allocates from <see cref="Open"/> on, for tests that promise a piece of code
/// allocates nothing (or only so much).
/// </summary>
/// <remarks>
/// The runtime's per-thread counter (<see cref="GC.GetAllocatedBytesForCurrentThread"/>) is also raised, without the
/// thread allocating anything, when a collection started by any thread of the process retires the unused rest of
/// this thread's allocation buffer: up to a few kilobytes, at random moments, and most often when parallel tests keep
/// the collector busy. Opening a window therefore runs a young-generation collection first, which leaves the thread
/// without a buffer: a window in which nothing is allocated then reads exactly 0 whatever the collector does, and any
/// allocation in it still counts. A window that allocates gets a buffer again; <see cref="CollectorRan"/> tells
/// whether its count may include such a rest.
/// </remarks>
internal readonly struct AllocationWindow
{
    private readonly long _start;
    private readonly TimeSpan _pausesAtStart;

    private AllocationWindow(long start, TimeSpan pausesAtStart)
    {
        _start = start;
        _pausesAtStart = pausesAtStart;
    }

    /// <summary>Bytes the calling thread allocated since the window opened. Allocates nothing.</summary>
    public long Allocated => GC.GetAllocatedBytesForCurrentThread() - _start;

    /// <summary>Whether the collector paused the process since the window opened.</summary>
    public bool CollectorRan => GC.GetTotalPauseDuration() != _pausesAtStart;

    /// <summary>Opens a window on the calling thread (after a young-generation collection).</summary>
    public static AllocationWindow Open()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return new AllocationWindow(GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalPauseDuration());
    }
}
