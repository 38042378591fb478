using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>Registers the map-point components under their scene-file names (their type names).</summary>
public static class SceneLinksComponents
{
    /// <summary>Registers <see cref="SceneLinks"/> and the point components with <paramref name="registry"/>, each name once.</summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RegisterOnce<SceneLinks>(registry);
        RegisterOnce<SpawnPoint>(registry);
        RegisterOnce<NeutralSquadSpawnPoint>(registry);
        RegisterOnce<BotPatrolPoint>(registry);
        RegisterOnce<DeathCircleSpawnPoint>(registry);
        RegisterOnce<DeathCircleFinishPoint>(registry);
    }

    private static void RegisterOnce<T>(ComponentRegistry registry)
        where T : SceneComponent, new()
    {
        if (!registry.IsRegistered(typeof(T).Name))
            registry.Register<T>();
    }
}
