using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Engine.Physics;

namespace Tolvane.Simulation;

/// <summary>
/// The object templates of a match, built by code in one place each, and the spawner that holds them. Heroes and
/// owned squads stand on the target layer (10) with a collider whose object leads back to the instance
/// (<see cref="KorframeInstanceLink"/>), where the target searches find them. Main thread only.
/// </summary>
public static class MatchTemplates
{
    /// <summary>Template of a user.</summary>
    public const string UserController = "Types/UserController";

    /// <summary>Template of a hero.</summary>
    public const string Character = "Types/Character";

    /// <summary>Template of a hero's ring of squad anchors.</summary>
    public const string SquadAnchors = "Types/SquadAnchors";

    /// <summary>Template of a squad.</summary>
    public const string Squad = "Types/Squad";

    /// <summary>Template of a crown.</summary>
    public const string Crown = "Types/Crown";

    /// <summary>Squad slots of every hero: the anchors of its ring.</summary>
    public const int AnchorCount = 5;

    /// <summary>Distance of the anchors from the hero.</summary>
    public const float AnchorDistance = 3.5f;

    /// <summary>
    /// A new hero's limiter radius until its standing or moving sets one of its type: the shipped standing radius, so
    /// the starting squads are inside it from the first tick.
    /// </summary>
    public const float StartLimiterRadius = 16f;

    /// <summary>The five template names, in the order the spawner lists them.</summary>
    public static IReadOnlyList<string> Names { get; } = [UserController, Character, SquadAnchors, Squad, Crown];

    /// <summary>Registers the five templates that <paramref name="registry"/> lacks. Allocates the trees.</summary>
    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RegisterOnce(registry, UserController, CreateUserController);
        RegisterOnce(registry, Character, CreateCharacter);
        RegisterOnce(registry, SquadAnchors, CreateSquadAnchors);
        RegisterOnce(registry, Squad, CreateSquad);
        RegisterOnce(registry, Crown, CreateCrown);
    }

    /// <summary>
    /// Makes the spawner of a match: a child of <paramref name="parent"/> (the map's scene-links object, so spawned
    /// objects share the local space in which the map's points and squads are placed) holding the five templates of
    /// <paramref name="registry"/>, registering those it lacks. The list is filled before the spawner first runs, which
    /// is when it indexes its templates.
    /// </summary>
    public static ArchetypeCollection CreateSpawner(Transform parent, TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(registry);
        Register(registry);
        var holder = new SceneObject("Archetypes", parent);
        holder.SetActive(false);
        ArchetypeCollection spawner = holder.AddComponent<ArchetypeCollection>();
        for (int i = 0; i < Names.Count; i++)
        {
            KorframeInstance? head = registry.Get(Names[i]).Root.GetComponent<KorframeInstance>();
            spawner.ArchetypeList.Add(new Archetype(head));
        }

        holder.SetActive(true);
        return spawner;
    }

    /// <summary>The user's object: its head and <see cref="Simulation.UserController"/>.</summary>
    public static Template CreateUserController()
    {
        var template = new Template(UserController);
        SceneObject root = template.Root;
        AddHead(root, UserController);
        root.AddComponent<Simulation.UserController>();
        return template;
    }

    /// <summary>
    /// The hero: on the target layer, a character controller standing on the ground (capsule 2 tall, radius 0.5), input
    /// capture, the hero behaviour (with its start limiter radius), a target marker and the link from its collider to its
    /// instance; a switched-off stun effect child.
    /// </summary>
    public static Template CreateCharacter()
    {
        var template = new Template(Character);
        SceneObject root = template.Root;
        root.Layer = GameConstants.SquadTargetLayer;
        KorframeInstance head = AddHead(root, Character);
        root.AddComponent<KorframeTransform>();
        CharacterController controller = root.AddComponent<CharacterController>();
        controller.Center = new Vector3(0f, 1f, 0f);
        controller.Radius = 0.5f;
        controller.Height = 2f;
        InputCapture input = root.AddComponent<InputCapture>();
        CharacterBehaviour behaviour = root.AddComponent<CharacterBehaviour>();
        behaviour.InputCapture = input;
        behaviour.CharacterController = controller;
        behaviour.CurrentRadius = StartLimiterRadius;
        behaviour.StunnedFx = AddEffect(root, "StunnedFx");
        root.AddComponent<TargetBehaviour>();
        root.AddComponent<KorframeInstanceLink>().KorframeInstance = head;
        return template;
    }

    /// <summary>
    /// A hero's ring: <see cref="AnchorCount"/> anchor children evenly around the ring's centre at
    /// <see cref="AnchorDistance"/>, the first straight ahead, then clockwise seen from above.
    /// </summary>
    public static Template CreateSquadAnchors()
    {
        var template = new Template(SquadAnchors);
        SceneObject root = template.Root;
        AddHead(root, SquadAnchors);
        root.AddComponent<KorframeTransform>();
        var anchors = new Transform[AnchorCount];
        for (int i = 0; i < AnchorCount; i++)
        {
            var anchor = new SceneObject("Anchor" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            anchor.Transform.SetParent(root.Transform, keepWorldPlacement: false);
            float yaw = 360f * i / AnchorCount;
            anchor.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, AnchorDistance), Orientation.Euler(0f, yaw, 0f));
            anchors[i] = anchor.Transform;
        }

        root.AddComponent<SquadAnchorsBehaviour>().SquadAnchors = anchors;
        return template;
    }

    /// <summary>
    /// A squad: a navigation agent switched off until the squad's first tick places it, the squad behaviour, a target
    /// marker, a trigger sphere with the link to its instance (the squad's layer decides whether searches find it), a
    /// scalable area child sized from the view radius and three switched-off effect children.
    /// </summary>
    public static Template CreateSquad()
    {
        var template = new Template(Squad);
        SceneObject root = template.Root;
        root.Layer = GameConstants.DefaultLayer;
        KorframeInstance head = AddHead(root, Squad);
        root.AddComponent<KorframeTransform>();
        NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.Enabled = false;
        SquadBehaviour behaviour = root.AddComponent<SquadBehaviour>();
        behaviour.NavMeshAgent = agent;
        var area = new SceneObject("Area");
        area.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        behaviour.ScalableObject = area.Transform;
        behaviour.SwordSplashes = AddEffect(root, "SwordSplashes");
        behaviour.StunnedFx = AddEffect(root, "StunnedFx");
        behaviour.TakeDamageFx = AddEffect(root, "TakeDamageFx");
        root.AddComponent<TargetBehaviour>();
        SphereCollider collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, 0.5f, 0f);
        collider.Radius = 1f;
        root.AddComponent<KorframeInstanceLink>().KorframeInstance = head;
        return template;
    }

    /// <summary>A crown: its head, transform and <see cref="CrownBehaviour"/>.</summary>
    public static Template CreateCrown()
    {
        var template = new Template(Crown);
        SceneObject root = template.Root;
        AddHead(root, Crown);
        root.AddComponent<KorframeTransform>();
        root.AddComponent<CrownBehaviour>();
        return template;
    }

    private static KorframeInstance AddHead(SceneObject root, string name)
    {
        KorframeInstance head = root.AddComponent<KorframeInstance>();
        head.InstanceName = name;
        return head;
    }

    private static SceneObject AddEffect(SceneObject root, string name)
    {
        var effect = new SceneObject(name);
        effect.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        effect.SetActive(false);
        return effect;
    }

    private static void RegisterOnce(TemplateRegistry registry, string name, Func<Template> create)
    {
        if (registry.Find(name) is null)
        {
            registry.Register(create());
        }
    }
}
