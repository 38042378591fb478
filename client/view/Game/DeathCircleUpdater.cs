using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation;

namespace Tolvane.Client.View;

/// <summary>
/// Gives every death circle of the match a ring placed at its centre and scaled to its diameter each frame. It has
/// no gate: the circle shows from the first frame, before the local hero is known.
/// </summary>
public sealed class DeathCircleUpdater : WorldFollower<DeathCircleView>
{
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly Scene _scene;

    /// <summary>Circle visuals are made in <paramref name="scene"/>, the match's map.</summary>
    public DeathCircleUpdater(IPrefabsProvider prefabsProvider, Scene scene)
        : base(gated: false)
    {
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    public override ITable? GetTable() => World.GetTable<DeathCircleComponent>();

    public override bool HasEntityWithId(uint entityId, int entityIndex) => true;

    public override CreationResult<DeathCircleView> Factory(uint entityId, int entityIndex) =>
        new(new DeathCircleView(_prefabsProvider, _scene));

    public override void Update(uint entityId, int entityIndex, DeathCircleView viewElement) => viewElement.Update(World, entityId);

    public override void Dispose(uint entityId, DeathCircleView viewElement) => viewElement.Dispose();
}

/// <summary>One circle's ring.</summary>
public sealed class DeathCircleView : IDisposable
{
    private readonly SceneObject? _instance;

    public DeathCircleView(IPrefabsProvider prefabsProvider, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        Template? template = prefabsProvider.GetPrefabSync(PrefabNames.DeathCircle);
        if (template is null)
        {
            return;
        }

        _instance = SceneObject.Instantiate(template, scene);
        Visual = _instance.GetComponent<DeathCircleVisual>() ?? _instance.AddComponent<DeathCircleVisual>();
    }

    /// <summary>The ring, or null without a template.</summary>
    public DeathCircleVisual? Visual { get; }

    public void Update(WorldState worldState, uint entityId)
    {
        if (Visual is null)
        {
            return;
        }

        ref DeathCircleComponent circle = ref worldState.GetTable<DeathCircleComponent>().FindComponent(new Entity(entityId), out _);
        Visual.SetRadius(circle.CurrentRadius);
        Visual.Transform.Position = circle.CurrentCenter;
    }

    public void Dispose() => SceneObject.Destroy(_instance);
}

/// <summary>
/// The scaled part of a circle visual: its children are scaled so that they span the circle's diameter in x and z,
/// their own height kept. A part that measures 1 across at scale 1 gets the scale 2 × radius; a part made at another
/// size (a ring of radius 1, say) is measured once from its mesh and scaled in proportion.
/// </summary>
public sealed class DeathCircleVisual : SceneComponent
{
    private float[]? _across;

    /// <summary>The radius last set.</summary>
    public float Radius { get; private set; }

    public void SetRadius(float radius)
    {
        Radius = radius;
        _across ??= MeasureParts();
        for (int i = 0; i < Transform.ChildCount && i < _across.Length; i++)
        {
            Transform circle = Transform.GetChild(i);
            System.Numerics.Vector3 scale = circle.LocalScale;
            float across = 2f * radius / _across[i];
            circle.LocalScale = new System.Numerics.Vector3(across, scale.Y, across);
        }
    }

    private float[] MeasureParts()
    {
        var across = new float[Transform.ChildCount];
        for (int i = 0; i < across.Length; i++)
        {
            Tolvane.Engine.Rendering.MeshRenderer? renderer = Transform.GetChild(i).SceneObject.GetComponent<Tolvane.Engine.Rendering.MeshRenderer>();
            float width = renderer?.Mesh is { } mesh ? mesh.Bounds.Size.X : 1f;
            across[i] = width > 1e-4f ? width : 1f;
        }

        return across;
    }
}
