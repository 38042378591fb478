using Korframe.Net;

namespace Tolvane.Simulation;

/// <summary>
/// The game's maker of snapshots and per-client input queues. Every snapshot it makes shares its one
/// <see cref="StringIntMap"/>. One factory per match host; main thread only.
/// </summary>
public sealed class SnapshotFactory : ISnapshotFactory
{
    /// <summary>Ticks of history in the input queue of each remote or bot connection.</summary>
    public const int InputQueueSize = 24;

    /// <summary>Makes a factory with a new, empty string table (numbers handed out from 1).</summary>
    public SnapshotFactory()
    {
        StringMap = new StringIntMap();
    }

    /// <summary>The string table shared by every snapshot of this factory.</summary>
    public StringIntMap StringMap { get; }

    /// <inheritdoc />
    public void MakeStateArray(SnapshotBase?[] arr, int count, int first)
    {
        ArgumentNullException.ThrowIfNull(arr);
        for (int i = first; i < first + count; i++)
        {
            arr[i] = new Snapshot(StringMap);
        }
    }

    /// <summary>
    /// Clears slots <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> − 1. A slot holding
    /// anything but a <see cref="Snapshot"/> (or nothing) fails with <see cref="InvalidCastException"/>.
    /// </summary>
    public void ReleaseStateArray(SnapshotBase?[] arr, int count, int first)
    {
        ArgumentNullException.ThrowIfNull(arr);
        for (int i = first; i < first + count; i++)
        {
            var snapshot = (Snapshot?)arr[i];
            snapshot?.Dispose();
            arr[i] = null;
        }
    }

    /// <inheritdoc />
    public IPlayerInputQueue MakeInputQueue() => new PlayerInputQueue<InputSample>(InputQueueSize);

    /// <summary>One new snapshot on the shared string table. Allocates.</summary>
    public Snapshot MakeState() => new(StringMap);

    /// <summary>Does nothing: snapshots need no release.</summary>
    public void ReleaseState(SnapshotBase state)
    {
    }

    /// <summary>Does nothing: input queues need no release.</summary>
    public void ReleaseInputQueue(IPlayerInputQueue queue)
    {
    }
}
