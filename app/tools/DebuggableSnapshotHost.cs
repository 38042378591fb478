using Tolvane.Simulation;

namespace Tolvane.App.Tools;

/// <summary>A snapshot of one world for a world inspector to draw; nothing calls it in this build. Main thread only.</summary>
public static class DebuggableSnapshotHost
{
    private static Snapshot? _currentToDraw;

    /// <summary>The snapshot to draw, made at first use.</summary>
    public static Snapshot CurrentToDraw => _currentToDraw ??= new SnapshotFactory().MakeState();

    /// <summary>Writes the state of <paramref name="world"/> into <see cref="CurrentToDraw"/>.</summary>
    public static void SetSnapshot(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.WriteState(CurrentToDraw);
    }
}
