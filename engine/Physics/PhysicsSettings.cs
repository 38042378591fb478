namespace Tolvane.Engine.Physics;

/// <summary>
/// Process-wide physics switches. With <see cref="AutoSimulation"/> on, every scene's physics is stepped once per
/// frame by the frame's delta time; with <see cref="AutoSyncTransforms"/> on, every query first takes the colliders'
/// current transforms. A match switches both off and steps its scene itself (<see cref="PhysicsScene.SyncTransforms"/>
/// then <see cref="PhysicsScene.Simulate"/>), so physics follows the simulation's ticks. Main thread only.
/// </summary>
public static class PhysicsSettings
{
    /// <summary>Step each scene's physics every frame. Default true.</summary>
    public static bool AutoSimulation { get; set; } = true;

    /// <summary>Sync collider placements from their transforms before every query. Default true.</summary>
    public static bool AutoSyncTransforms { get; set; } = true;
}
