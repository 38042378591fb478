using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// The component on a map's root object through which the match finds the map's points. Its transform is the
/// root in whose local space squads are placed. <see cref="MainViewObjects"/> and <see cref="DeathCircleRoot"/> are
/// set by the scene file; the collected arrays are empty until <see cref="InitSceneLinks"/> fills them. They hold
/// the components themselves, so a point's position is read where it stands when used.
/// </summary>
public sealed class SceneLinks : SceneComponent
{
    /// <summary>Objects shown only while the match is the main view.</summary>
    public SceneObject[] MainViewObjects = Array.Empty<SceneObject>();

    /// <summary>The object below which the death circle's points lie; may be null.</summary>
    public SceneObject? DeathCircleRoot;

    /// <summary>Active spawn points at or below the root, in hierarchy order.</summary>
    public SpawnPoint[] SpawnPoints { get; private set; } = Array.Empty<SpawnPoint>();

    /// <summary>Active neutral-squad spawn points at or below the root, in hierarchy order.</summary>
    public NeutralSquadSpawnPoint[] NeutralSquadPoints { get; private set; } = Array.Empty<NeutralSquadSpawnPoint>();

    /// <summary>Active bot patrol points at or below the root, in hierarchy order.</summary>
    public BotPatrolPoint[] BotPatrolPoints { get; private set; } = Array.Empty<BotPatrolPoint>();

    /// <summary>The death-circle points; a wrapper without circle until <see cref="InitSceneLinks"/> runs.</summary>
    public DeathCircleSceneLinksWrapper DeathCircleSceneLinksWrapper { get; private set; } = new(null);

    /// <summary>
    /// Fills the collected fields from <paramref name="rootGameObject"/> and its descendants (active objects only,
    /// depth first in child order), replacing what they held, and builds a new death-circle wrapper over
    /// <see cref="DeathCircleRoot"/>. Allocates the arrays; main thread only.
    /// </summary>
    public void InitSceneLinks(SceneObject rootGameObject)
    {
        ArgumentNullException.ThrowIfNull(rootGameObject);
        SpawnPoints = Collect<SpawnPoint>(rootGameObject);
        NeutralSquadPoints = Collect<NeutralSquadSpawnPoint>(rootGameObject);
        BotPatrolPoints = Collect<BotPatrolPoint>(rootGameObject);
        DeathCircleSceneLinksWrapper = new DeathCircleSceneLinksWrapper(DeathCircleRoot);
    }

    private static T[] Collect<T>(SceneObject root)
        where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(false, found);
        return found.ToArray();
    }
}
