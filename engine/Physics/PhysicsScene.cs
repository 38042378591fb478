using System.Numerics;
using Tolvane.Engine.Navigation;

namespace Tolvane.Engine.Physics;

/// <summary>
/// The physics of one loaded scene: the colliders that run in it, sphere overlap queries over them, and the
/// step (<see cref="Simulate"/>) that also advances the scene's navigation agents. Each scene has its own, so
/// matches loaded side by side never see each other. Made on first use and kept as the scene's service
/// (<see cref="Scene.GetService{T}"/>). Main thread only.
/// </summary>
public sealed class PhysicsScene
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _nearBlockers = new();
    private long _nextSequence;

    private PhysicsScene(Scene scene) => Scene = scene;

    /// <summary>The scene this physics belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>Number of registered (running) colliders.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Seconds simulated so far by <see cref="Simulate"/>.</summary>
    public double SimulatedTime { get; private set; }

    internal List<Collider> ColliderList => _colliders;

    /// <summary>The physics scene of <paramref name="scene"/>, made and attached when it has none yet.</summary>
    public static PhysicsScene GetOrCreate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var physics = scene.GetService<PhysicsScene>();
        if (physics is null)
        {
            physics = new PhysicsScene(scene);
            scene.SetService(physics);
        }
        return physics;
    }

    /// <summary>
    /// Steps the physics of every loaded scene of <paramref name="runtime"/> by <paramref name="deltaTime"/>, only while
    /// <see cref="PhysicsSettings.AutoSimulation"/> is on. Meant for the frame loop; does nothing otherwise.
    /// </summary>
    public static void AutoSimulate(EngineRuntime runtime, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!PhysicsSettings.AutoSimulation)
            return;
        var scenes = runtime.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            scenes[i].GetService<PhysicsScene>()?.Simulate(deltaTime);
    }

    /// <summary>
    /// Writes into <paramref name="results"/> the colliders that reach within <paramref name="radius"/> of
    /// <paramref name="center"/>, whose object's layer is in <paramref name="layerMask"/> and, unless
    /// <paramref name="includeTriggers"/>, that are not triggers. Returns how many it wrote (at most the buffer's
    /// length). Order: the order in which the colliders started running, so the same scene gives the same order;
    /// past the buffer's length the later colliders are left out. No allocation.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (PhysicsSettings.AutoSyncTransforms)
            SyncTransforms();
        int count = 0;
        if (!(radius >= 0f))
            return 0;
        var reach = new Vector3(radius);
        var min = center - reach;
        var max = center + reach;
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var collider = _colliders[i];
            if (collider.IsTrigger && !includeTriggers)
                continue;
            if ((layerMask & (1 << collider.Layer)) == 0)
                continue;
            ref readonly var s = ref collider.Shape;
            if (s.BoundsMin.X > max.X || s.BoundsMax.X < min.X || s.BoundsMin.Y > max.Y || s.BoundsMax.Y < min.Y
                || s.BoundsMin.Z > max.Z || s.BoundsMax.Z < min.Z)
                continue;
            if (s.OverlapsSphere(center, radius))
                results[count++] = collider;
        }
        return count;
    }

    /// <summary>Takes every registered collider's placement from its transform now. O(colliders), no allocation.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++)
            _colliders[i].SyncShape();
    }

    /// <summary>
    /// Steps the scene by <paramref name="deltaTime"/> seconds: syncs the colliders and advances the scene's
    /// navigation agents by that time. A step of 0 or less does nothing. No allocation.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        SyncTransforms();
        SimulatedTime += deltaTime;
        Scene.GetService<SceneNavigation>()?.AdvanceAgents(deltaTime);
    }

    /// <summary>
    /// The colliders that block controllers and whose bounds (as of the last sync) touch the box
    /// <paramref name="min"/>-<paramref name="max"/>, in registration order. A scratch list of this scene, valid until
    /// the next call; allocates only while it grows.
    /// </summary>
    internal List<Collider> NearBlockers(Vector3 min, Vector3 max)
    {
        _nearBlockers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            ref readonly var s = ref collider.Shape;
            if (s.BoundsMin.X > max.X || s.BoundsMax.X < min.X || s.BoundsMin.Y > max.Y || s.BoundsMax.Y < min.Y
                || s.BoundsMin.Z > max.Z || s.BoundsMax.Z < min.Z)
                continue;
            if (collider.BlocksControllers)
                _nearBlockers.Add(collider);
        }
        return _nearBlockers;
    }

    internal void Register(Collider collider)
    {
        collider.Sequence = ++_nextSequence;
        collider.SyncShape();
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider) => _colliders.Remove(collider);
}
