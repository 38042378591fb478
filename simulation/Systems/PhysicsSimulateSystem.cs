using Tolvane.Engine.Physics;

namespace Tolvane.Simulation;

/// <summary>
/// Steps the map's physics (and with it the scene's navigation agents) by the tick length, on every world. Building
/// it switches the engine's automatic simulation and transform sync off, process-wide: the match steps by hand.
/// </summary>
public sealed class PhysicsSimulateSystem : BaseSystem
{
    private readonly PhysicsScene? _physicsScene;

    /// <summary>Keeps the map's physics scene (none: the step does nothing) and turns automatic stepping off.</summary>
    public PhysicsSimulateSystem(PhysicsScene? physicsScene)
    {
        PhysicsSettings.AutoSimulation = false;
        PhysicsSettings.AutoSyncTransforms = false;
        _physicsScene = physicsScene;
    }

    /// <summary>With a tick length above 0: pushes pending transform changes, then simulates that long. Allocation-free.</summary>
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (delta <= 0f || _physicsScene is null)
        {
            return;
        }

        _physicsScene.SyncTransforms();
        _physicsScene.Simulate(delta);
    }
}
