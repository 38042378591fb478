using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// The navigation of one loaded scene: its mesh, built from the scene's running <see cref="NavWalkableArea"/>
/// and <see cref="NavObstacle"/> components, and its <see cref="NavMeshAgent"/> components. The mesh is built
/// when first asked for after a change (a map's mesh is built once, when its scene loads, see
/// <see cref="NavigationSetup"/>); a rebuild moves every agent onto the new mesh. Kept as the scene's service.
/// Main thread only.
/// </summary>
public sealed class SceneNavigation
{
    private readonly List<NavWalkableArea> _areas = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavMeshAgent> _agents = new();
    private NavMesh? _mesh;
    private bool _dirty = true;

    private SceneNavigation(Scene scene) => Scene = scene;

    /// <summary>The scene this navigation belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The scene's mesh, (re)built now when its areas or obstacles changed since the last build.</summary>
    public NavMesh Mesh
    {
        get
        {
            if (_dirty || _mesh is null)
                RebuildMesh();
            return _mesh!;
        }
    }

    /// <summary>Number of running agents.</summary>
    public int AgentCount => _agents.Count;

    /// <summary>The navigation of <paramref name="scene"/>, made and attached when it has none yet.</summary>
    public static SceneNavigation GetOrCreate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var navigation = scene.GetService<SceneNavigation>();
        if (navigation is null)
        {
            navigation = new SceneNavigation(scene);
            scene.SetService(navigation);
        }
        return navigation;
    }

    /// <summary>The navigation of the scene <paramref name="component"/>'s object is in, or none while it is in no scene.</summary>
    internal static SceneNavigation? Of(SceneComponent component) =>
        component.SceneObject.Scene is { } scene ? GetOrCreate(scene) : null;

    /// <summary>The mesh of <paramref name="scene"/> (empty when it has no walkable area).</summary>
    public static NavMesh GetMesh(Scene scene) => GetOrCreate(scene).Mesh;

    /// <summary>
    /// Builds the mesh again now from where the scene's areas and obstacles stand, for when their objects were moved
    /// (a map placed at a match's offset after loading); every agent is moved onto the new mesh. Allocates the mesh.
    /// </summary>
    public void Rebuild() => RebuildMesh();

    /// <summary>Advances every agent by <paramref name="deltaTime"/> in the order they started, then moves the objects of those with automatic position updates.</summary>
    public void AdvanceAgents(float deltaTime)
    {
        var mesh = Mesh;
        mesh.AdvanceAgents(deltaTime);
        for (int i = 0; i < _agents.Count; i++)
            _agents[i].AfterAdvance();
    }

    internal void Add(NavWalkableArea area)
    {
        _areas.Add(area);
        _dirty = true;
    }

    internal void Remove(NavWalkableArea area) => _dirty |= _areas.Remove(area);

    internal void Add(NavObstacle obstacle)
    {
        _obstacles.Add(obstacle);
        _dirty = true;
    }

    internal void Remove(NavObstacle obstacle) => _dirty |= _obstacles.Remove(obstacle);

    internal NavAgent AddAgent(NavMeshAgent agent, Vector3 position)
    {
        var mesh = Mesh; // build first: a rebuild moves only the agents already listed
        _agents.Add(agent);
        return mesh.CreateAgent(position);
    }

    internal void RemoveAgent(NavMeshAgent agent, NavAgent core)
    {
        _agents.Remove(agent);
        _mesh?.RemoveAgent(core);
    }

    private void RebuildMesh()
    {
        var source = new NavMeshSource();
        float margin = 0f;
        bool heightSet = false;
        foreach (var area in _areas)
        {
            margin = MathF.Max(margin, area.AgentRadius);
            var points = area.WorldOutline();
            if (points.Length >= 3)
                source.AddWalkableArea(points);
            if (!heightSet)
            {
                source.Height = area.Transform.Position.Y;
                heightSet = true;
            }
        }
        foreach (var obstacle in _obstacles)
            obstacle.AddTo(source, margin);
        var old = _mesh;
        _mesh = NavMesh.Build(source);
        _dirty = false;
        if (old is null)
            return;
        foreach (var agent in _agents)
            agent.MoveTo(_mesh);
    }
}
