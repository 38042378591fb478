/*
 * Provides the engine runtime, worlds and recorders that the hybrid tests run on. HybridFixture
 * builds templates in code, lists them in one spawner and moves it into a scene; Authority and
 * Client then create TestWorld instances over that spawner. TestWorld.Tick advances the entity
 * side, while HybridFixture.EndFrame advances the engine, where destroyed scene objects finally
 * go, so a full teardown takes both. ProbeBehaviour writes its hooks to the fixture's Journal and
 * the worlds log to its RecordingLogger, both of which are shared by all worlds of one fixture.
 */
using System.Globalization;
using System.Numerics;
using Korframe.Net;
using Tolvane.Engine;

namespace Korframe.Ecs.Tests.Hybrid;

/// <summary>An ordered record of calls, shared by reference between a template and its clones.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);
}

/// <summary>Records framework log lines, formatted.</summary>
public sealed class RecordingLogger : IKFLogger
{
    public List<(KFLogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>
    /// Formats at once with the invariant culture, so recorded text does not vary with the
    /// machine's locale. A format string that asks for more arguments than it gets throws here, in
    /// the caller.
    /// </summary>
    public void Log(KFLogLevel level, string format, params object?[] args) =>
        Lines.Add((level, string.Format(CultureInfo.InvariantCulture, format, args)));

    public int Count(KFLogLevel level) => Lines.Count(l => l.Level == level);
}

/// <summary>A behaviour that journals every world hook and what it saw on entering.</summary>
public sealed class ProbeBehaviour : KorframeBehaviour<TestWorld>
{
    public Journal? Journal;
    /// <summary>
    /// Prefix for journal entries: the tag "character" yields "character:enter".
    /// </summary>
    public string Tag = "";

    [NotAuthored]
    public bool SawBothTablesOnEnter;

    [NotAuthored]
    public bool EnteredRemote;

    [NotAuthored]
    public Vector3 PositionSeenAfterCapture;

    public TestWorld? CurrentWorld => World;

    public KorframeInstance? Head => InstanceHead;

    protected override void EnterWorld(TestWorld world, Entity id, bool remote)
    {
        // The journal is optional; without one the hooks still fill the fields below.
        Journal?.Add(Tag + ":enter");
        EnteredRemote = remote;
        // True only if both engine components can already be looked up when the hook runs, so it
        // shows whether the object was fully registered before EnterWorld.
        SawBothTablesOnEnter = world.GetEngineComponent<KorframeTransform>(id) is not null
            && world.GetEngineComponent<ProbeBehaviour>(id) is not null;
    }

    protected override void LeaveWorld(TestWorld world) => Journal?.Add(Tag + ":leave");

    protected override void KfUpdate(float dt) => Journal?.Add(Tag + ":update");

    protected override void KfPostSimulate(float dt)
    {
        Journal?.Add(Tag + ":post");
        ref KfPosition position = ref World!.GetTable<KfPosition>().FindComponent(EntityId, out bool found);
        if (found) PositionSeenAfterCapture = position.Val;
    }
}

/// <summary>A world of another type, for the wrong-world check.</summary>
public sealed class OtherWorld : HybridWorld<ArchetypeCollection>
{
    public OtherWorld(ArchetypeCollection spawner)
        : base(null, true, spawner)
    {
    }
}

/// <summary>The smallest match world: temporary entities, the two framework systems, end-of-tick compaction.</summary>
public sealed class TestWorld : HybridWorld<ArchetypeCollection>
{
    private readonly TempEntitySystem _temp;
    private readonly ComponentRunSystem<TestWorld> _run = new();
    private readonly ComponentPostSimulateSystem<TestWorld> _post = new();

    public TestWorld(IKFLogger? log, bool hasAuthority, ArchetypeCollection spawner, bool withTransforms = true)
        : base(log, hasAuthority, spawner)
    {
        // Optional, so that tests can run a world without transform systems.
        if (withTransforms) TransformSystems = new KorframeTransformSystems(this);
        _temp = new TempEntitySystem(this);
    }

    /// <summary>
    /// This and the next two properties open inherited members to the tests.
    /// </summary>
    public ITable<InstanceDescriptor> DescriptorTable => Descriptors;

    public EngineRefTable ObjectTable => SceneObjects;

    public TableManager TableManager => Tables;

    public void Sync(uint[] ids, string[] types) => SyncObjects(ids.Length, ids, types);

    /// <summary>
    /// Takes the count apart from the arrays, so a test can pass buffers longer than the part in
    /// use; the overload above uses the full length.
    /// </summary>
    public void Sync(int count, uint[] ids, string[] types) => SyncObjects(count, ids, types);

    /// <summary>One tick as the match world runs it.</summary>
    public void Tick(float dt = 1f / 30f)
    {
        // The order matters: temporary entities are handled first, then updates run, then the
        // post-simulate hooks, which see what the updates wrote. Collection comes last, so rows
        // flagged during the tick stay in place until the systems have finished.
        _temp.Tick();
        _run.Execute(this, dt);
        _post.Execute(this, dt);
        CollectGarbage();
    }

    public InstanceDescriptor Descriptor(Entity entity, out bool found) => Descriptors.FindComponent(entity, out found);
}

/// <summary>
/// A real runtime with one scene holding a spawner whose templates are built by code:
/// "Types/Character" (transform and probe behaviour), "Types/Squad" (transform), "Types/Kept" (kept instance),
/// "Types/Effect" (temporary) and "Types/KeptEffect" (temporary, kept).
/// </summary>
public sealed class HybridFixture
{
    public HybridFixture(string sceneName = "Match")
    {
        Runtime = new EngineRuntime();
        Scene = Runtime.Scenes.CreateScene(sceneName);
        // Journal and Templates must exist before the AddTemplate calls, which store the journal
        // in the probe and add to the dictionary.
        Journal = new Journal();
        Templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        AddTemplate("Types/Character", behaviour: true);
        AddTemplate("Types/Squad");
        AddTemplate("Types/Kept", keep: true);
        AddTemplate("Types/Effect", temp: true);
        AddTemplate("Types/KeptEffect", keep: true, temp: true);

        var spawnerObject = new SceneObject("Spawner");
        // An offset that makes local and world positions differ: a clone at local (1, 0, 2) under
        // the spawner stands at (101, 0, 2) in the world.
        spawnerObject.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        Spawner = spawnerObject.AddComponent<ArchetypeCollection>();
        foreach (Template template in Templates.Values)
        {
            Spawner.ArchetypeList.Add(new Archetype(template.Root.GetComponent<KorframeInstance>()));
        }

        // Done last, because entering the scene enables the spawner and builds its index from the
        // list; entries added later would be missed.
        spawnerObject.MoveToScene(Scene);
    }

    public EngineRuntime Runtime { get; }

    public Scene Scene { get; }

    public ArchetypeCollection Spawner { get; }

    public Journal Journal { get; }

    public Dictionary<string, Template> Templates { get; }

    public RecordingLogger Logger { get; } = new();

    /// <summary>
    /// Each call makes a new world over the same spawner and logger, so an authority and a client
    /// can exist side by side in one test.
    /// </summary>
    public TestWorld Authority() => new(Logger, true, Spawner);

    public TestWorld Client() => new(Logger, false, Spawner);

    /// <summary>Runs one engine frame: the end-of-frame destruction happens here.</summary>
    public void EndFrame() => Runtime.RunFrame(1f / 30f);

    /// <summary>A head-carrying object placed in the scene (not spawned), as a map would hold it.</summary>
    public KorframeInstance Place(string name, Vector3 position, Transform? parent = null, bool active = true)
    {
        // Without a parent the object becomes a root of the scene; with one it joins the parent's
        // hierarchy.
        var sceneObject = parent is null ? new SceneObject(name, Scene) : new SceneObject(name, parent);
        sceneObject.Transform.LocalPosition = position;
        // Switched off before the components are added, so that they are not enabled on the way.
        if (!active) sceneObject.SetActive(false);
        var head = sceneObject.AddComponent<KorframeInstance>();
        head.InstanceName = "Scene/" + name;
        sceneObject.AddComponent<KorframeTransform>();
        return head;
    }

    private void AddTemplate(string name, bool behaviour = false, bool keep = false, bool temp = false)
    {
        var template = new Template(name);
        var head = template.Root.AddComponent<KorframeInstance>();
        head.InstanceName = name;
        head.KeepInstance = keep;
        head.TempEffect = temp;
        template.Root.AddComponent<KorframeTransform>();
        if (behaviour)
        {
            var probe = template.Root.AddComponent<ProbeBehaviour>();
            // The same journal object goes to the template, and clones keep the reference, so
            // entries from all characters end up in one ordered list.
            probe.Journal = Journal;
            probe.Tag = "character";
        }

        // Dictionary.Add throws on a repeated name, so a clash between fixture templates shows at
        // once.
        Templates.Add(name, template);
    }
}
