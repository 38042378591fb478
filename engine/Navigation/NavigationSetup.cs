using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// Wires physics and navigation into a runtime: registers their scene-file component names ("BoxCollider",
/// "SphereCollider", "CapsuleCollider", "CharacterController", "NavWalkableArea", "NavObstacle", "NavMeshAgent")
/// and builds each scene's navigation mesh when the scene has loaded, so no match pays for the build in a tick.
/// Call once per runtime, before loading scenes.
/// </summary>
public static class NavigationSetup
{
    /// <summary>Registers the component names with <paramref name="registry"/> (each name once).</summary>
    public static void RegisterComponents(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RegisterOnce<BoxCollider>(registry);
        RegisterOnce<SphereCollider>(registry);
        RegisterOnce<CapsuleCollider>(registry);
        RegisterOnce<CharacterController>(registry);
        RegisterOnce<NavWalkableArea>(registry);
        RegisterOnce<NavObstacle>(registry);
        RegisterOnce<NavMeshAgent>(registry);
    }

    /// <summary>Registers the components and builds every scene's mesh (and physics scene) as soon as it has loaded.</summary>
    public static void Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterComponents(runtime.Components);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene)
    {
        PhysicsScene.GetOrCreate(scene);
        _ = SceneNavigation.GetMesh(scene);
    }

    private static void RegisterOnce<T>(ComponentRegistry registry)
        where T : SceneComponent, new()
    {
        if (!registry.IsRegistered(typeof(T).Name))
            registry.Register<T>();
    }
}
