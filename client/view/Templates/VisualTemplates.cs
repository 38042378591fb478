using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Cameras;
using Tolvane.Engine.Effects;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.View;

/// <summary>
/// The client's visual object templates, built from primitive meshes and the shipped shaders, one method each. They
/// read at a glance from above: a hero stands more than twice as tall as a unit and wears a wide ground ring, squads
/// wear a thin flat ring in their side's colour (grey until a view tints it), crowns are gold. Views tint a template's
/// materials with the colour database; the template colours are the neutral ones. Allocates the trees.
/// </summary>
public static class VisualTemplates
{
    /// <summary>Template id of every hero's visual.</summary>
    public const string Hero = "hero.prefab";

    /// <summary>Template id of the squad visual.</summary>
    public const string Squad = "squad.prefab";

    /// <summary>Template id of a light unit.</summary>
    public const string Unit = "unit.prefab";

    /// <summary>Template id of a heavy unit.</summary>
    public const string HeavyUnit = "unit_heavy.prefab";

    /// <summary>Template id of a dropped crown.</summary>
    public const string Crown = "crown.prefab";

    /// <summary>Template id of a squad's attack effect in escort.</summary>
    public const string AttackInEscortFx = "fx_attack_escort.prefab";

    /// <summary>Template id of a squad's attack effect in mission.</summary>
    public const string AttackInMissionFx = "fx_attack_mission.prefab";

    /// <summary>Template id of the map's look: its ground and obstacle parts.</summary>
    public const string Map = "map.prefab";

    /// <summary>The layer heroes stand on: the pipeline draws their silhouettes behind walls.</summary>
    public const int HeroLayer = 9;

    /// <summary>How many circle radii the death circle's outside shade reaches.</summary>
    public const float ShadeReach = 400f;

    /// <summary>Height of a hero's body.</summary>
    public const float HeroHeight = 2.2f;

    /// <summary>Height of a light unit's body.</summary>
    public const float UnitHeight = 0.9f;

    /// <summary>The death circle's ring: violet, a colour no side uses.</summary>
    public static readonly Color DeathCircleColor = new(0.72f, 0.25f, 1f, 1f);

    private static readonly Color Neutral = new(0.62f, 0.62f, 0.62f, 1f);
    private static readonly Color Skin = new(0.93f, 0.80f, 0.66f, 1f);
    private static readonly Color Gold = new(1f, 0.78f, 0.15f, 1f);

    /// <summary>Every template, in lookup order.</summary>
    public static PrefabSettings CreateAll(ShaderLibrary shaders, UISpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(sprites);
        var materials = new Materials(shaders);
        return new PrefabSettings(
        [
            CreateGameCamera(),
            CreateHero(materials),
            CreateSquad(materials),
            CreateUnit(materials, Unit, UnitHeight, 0.45f),
            CreateUnit(materials, HeavyUnit, UnitHeight * 1.2f, 0.6f),
            CreateCrown(materials),
            CreateDeathCircle(materials),
            CreateMap(materials),
            CreateHealthBar(sprites, PrefabNames.HeroHPBar, new Vector2(110f, 14f)),
            CreateHealthBar(sprites, PrefabNames.SquadHpBar, new Vector2(70f, 9f)),
            CreateSpawnPointTimeout(sprites),
            CreateEffect(materials, PrefabNames.FX_LevelUp, new Color(1f, 0.9f, 0.3f, 1f), burst: 40, speed: 5f, lifetime: 1.2f, delay: 1.5, cone: 25f, gravity: -2f),
            CreateEffect(materials, PrefabNames.FX_DeathBreath, new Color(0.75f, 0.75f, 0.8f, 0.8f), burst: 16, speed: 1.5f, lifetime: 0.9f, delay: 1.0, cone: 80f, gravity: -1f),
            CreateCaptureRing(materials),
            CreateEffect(materials, AttackInEscortFx, new Color(1f, 0.55f, 0.2f, 1f), burst: 6, speed: 2.5f, lifetime: 0.3f, delay: 0.5, cone: 35f, gravity: 0f),
            CreateEffect(materials, AttackInMissionFx, new Color(1f, 0.25f, 0.15f, 1f), burst: 12, speed: 3.5f, lifetime: 0.4f, delay: 0.5, cone: 45f, gravity: 0f),
        ]);
    }

    /// <summary>
    /// The battle camera: a perspective camera looking down at 60 degrees with its brain, and a follow camera child
    /// that stands 20 up and 11.5 back from the hero.
    /// </summary>
    public static Template CreateGameCamera()
    {
        var template = new Template(NameOf(PrefabNames.GameCamera));
        SceneObject root = template.Root;
        EngineCamera camera = root.AddComponent<EngineCamera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.24f, 1f);
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        root.AddComponent<VirtualCameraBrain>();
        var follow = new SceneObject("FollowCamera");
        AttachChild(root, follow);
        VirtualFollowCamera virtualCamera = follow.AddComponent<VirtualFollowCamera>();
        virtualCamera.Offset = new Vector3(0f, 20f, -11.5f);
        virtualCamera.Damping = 0.12f;
        CameraView view = root.AddComponent<CameraView>();
        view.GameCamera = camera;
        view.VirtualCamera = virtualCamera;
        return template;
    }

    /// <summary>
    /// A hero: a tall body, a head and a wide ground ring; the body and ring take the side colour. The hero stands on
    /// the silhouette layer and its solid parts draw with the character shader, which marks the hero's pixels in the
    /// stencil; a flat copy of the body then paints the side colour wherever a wall hides the hero.
    /// </summary>
    internal static Template CreateHero(Materials materials)
    {
        var template = new Template(NameOf(Hero));
        SceneObject root = template.Root;
        root.AddComponent<PoolObject>();
        Mesh capsule = MeshPrimitives.Capsule();
        var bodyAt = new Vector3(0f, HeroHeight / 2f, 0f);
        var bodySize = new Vector3(0.9f, HeroHeight / 2f, 0.9f);
        SceneObject body = AddMesh(root, "Body", capsule, materials.Character(Neutral), bodyAt, bodySize);
        AddMesh(root, "Head", MeshPrimitives.Sphere(), materials.Character(Skin), new Vector3(0f, HeroHeight + 0.25f, 0f), new Vector3(0.6f));
        SceneObject arm = AddMesh(root, "Arm", MeshPrimitives.Cube(), materials.Character(Neutral), new Vector3(0.6f, HeroHeight * 0.6f, 0.2f), new Vector3(0.18f, 0.18f, 1.1f));
        AddMesh(root, "Ring", MeshPrimitives.Ring(0.78f, 1f), materials.Unlit(Neutral), new Vector3(0f, 0.03f, 0f), new Vector3(1.9f, 1f, 1.9f));
        MeshRenderer flat = AddMesh(root, "Silhouette", capsule, materials.Silhouette(), bodyAt, bodySize).GetComponent<MeshRenderer>()!;
        flat.CastShadows = false;
        root.AddComponent<RenderersStorage>();
        Silhouette silhouette = root.AddComponent<Silhouette>();
        silhouette.Renderer = flat;
        silhouette.InitialColor = Neutral;
        silhouette.Opacity = 0.75f;

        // A hero marks its pixels as an outlined object does, so a fighting squad's glow never paints over it.
        root.AddComponent<ScreenOutlineVisibility>().IsVisible = false;
        SetLayer(root, HeroLayer);
        AddAnimator(root, body, arm);
        return template;
    }

    /// <summary>The squad visual: a flat ring marking the squad's ground and a holder its units stand under.</summary>
    internal static Template CreateSquad(Materials materials)
    {
        var template = new Template(NameOf(Squad));
        SceneObject root = template.Root;
        root.AddComponent<PoolObject>();
        AddMesh(root, "Ground", MeshPrimitives.Ring(0.88f, 1f), materials.Unlit(Neutral), new Vector3(0f, 0.02f, 0f), new Vector3(2.6f, 1f, 2.6f));
        AttachChild(root, new SceneObject("Units"));
        return template;
    }

    /// <summary>A unit: a short body with a shield arm; the body takes the side colour.</summary>
    internal static Template CreateUnit(Materials materials, string id, float height, float width)
    {
        var template = new Template(NameOf(id));
        SceneObject root = template.Root;
        root.AddComponent<PoolObject>();
        SceneObject body = AddMesh(root, "Body", MeshPrimitives.Capsule(), materials.Lit(Neutral), new Vector3(0f, height / 2f, 0f), new Vector3(width, height / 2f, width));
        SceneObject arm = AddMesh(root, "Arm", MeshPrimitives.Cube(), materials.Lit(Skin), new Vector3(width * 0.7f, height * 0.55f, 0.1f), new Vector3(0.12f, 0.12f, 0.6f));
        AddAnimator(root, body, arm);
        return template;
    }

    /// <summary>A crown: a gold band with three points, standing on the ground.</summary>
    internal static Template CreateCrown(Materials materials)
    {
        var template = new Template(NameOf(Crown));
        SceneObject root = template.Root;
        Material gold = materials.Lit(Gold);
        AddMesh(root, "Band", MeshPrimitives.Cylinder(), gold, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.2f, 0.9f));
        for (int i = 0; i < 3; i++)
        {
            float angle = i * MathF.Tau / 3f;
            var at = new Vector3(MathF.Sin(angle) * 0.38f, 0.7f, MathF.Cos(angle) * 0.38f);
            AddMesh(root, "Point" + i, MeshPrimitives.Sphere(), gold, at, new Vector3(0.22f));
        }

        return template;
    }

    /// <summary>
    /// The ground ring around a squad being captured: a thin light-green ring over a faint disc, 1 across, which the
    /// capture timers scale to the capture area and keep under the squad until the capture ends.
    /// </summary>
    internal static Template CreateCaptureRing(Materials materials)
    {
        var template = new Template(NameOf(PrefabNames.FX_CaptureRing));
        SceneObject root = template.Root;
        SceneObject ring = AddMesh(root, "Ring", MeshPrimitives.Ring(0.465f, 0.5f, 96), materials.Unlit(new Color(0.4f, 1f, 0.55f, 1f)), new Vector3(0f, 0.06f, 0f), Vector3.One);
        ring.GetComponent<MeshRenderer>()!.CastShadows = false;
        SceneObject area = AddMesh(root, "Area", MeshPrimitives.Ring(0f, 0.465f, 96), materials.Translucent(new Color(0.4f, 1f, 0.55f, 0.12f)), new Vector3(0f, 0.055f, 0f), Vector3.One);
        area.GetComponent<MeshRenderer>()!.CastShadows = false;
        return template;
    }

    /// <summary>
    /// The death circle: a violet ring of unit radius (no side uses violet) that the view scales to the circle, and a
    /// translucent dark shade over everything outside it. The shade's holder measures 1 across, so the view scales it
    /// to the circle's diameter; under it a ring from radius 0.5 to <see cref="ShadeReach"/> times that starts at the
    /// circle's edge and reaches past the camera's view even when the circle is small.
    /// </summary>
    internal static Template CreateDeathCircle(Materials materials)
    {
        var template = new Template(NameOf(PrefabNames.DeathCircle));
        SceneObject root = template.Root;
        AddMesh(root, "Ring", MeshPrimitives.Ring(0.97f, 1f, 128), materials.Unlit(DeathCircleColor), new Vector3(0f, 0.05f, 0f), Vector3.One);
        var shade = new SceneObject("Shade");
        AttachChild(root, shade);
        AddMesh(shade, "Outside", MeshPrimitives.Ring(0.5f, 0.5f * ShadeReach, 128), materials.Translucent(new Color(0.05f, 0.02f, 0.1f, 0.55f)), new Vector3(0f, 0.04f, 0f), Vector3.One);
        return template;
    }

    /// <summary>
    /// The map's look: a unit cube of muted green ground and one of darker stone; the map visual copies them
    /// once per collider and sizes each copy as its collider.
    /// </summary>
    internal static Template CreateMap(Materials materials)
    {
        var template = new Template(NameOf(Map));
        SceneObject root = template.Root;
        AddMesh(root, MapVisual.GroundPart, MeshPrimitives.Cube(), materials.Lit(new Color(0.36f, 0.44f, 0.3f, 1f)), Vector3.Zero, Vector3.One);
        AddMesh(root, MapVisual.ObstaclePart, MeshPrimitives.Cube(), materials.Lit(new Color(0.4f, 0.38f, 0.36f, 1f)), Vector3.Zero, Vector3.One);
        return template;
    }

    /// <summary>A health bar: a dark background and a horizontally filled bar on top.</summary>
    internal static Template CreateHealthBar(UISpriteLibrary sprites, string id, Vector2 size)
    {
        var template = new Template(NameOf(id));
        SceneObject root = template.Root;
        UIRectangle rect = root.AddComponent<UIRectangle>();
        rect.SizeDelta = size;
        root.AddComponent<PoolObject>();
        AddImage(root, "Background", sprites.Get(UISpriteFactory.Bar), new UIColor(0.08f, 0.08f, 0.1f, 0.85f), UIImageType.Sliced);
        UIImage fill = AddImage(root, "Fill", sprites.Get(UISpriteFactory.Bar), new UIColor(0.3f, 0.9f, 0.35f), UIImageType.Filled);
        fill.FillMethod = UIFillMethod.Horizontal;
        fill.FillAmount = 1f;
        return template;
    }

    /// <summary>A spawn point's countdown: a round plate with the seconds left as a label.</summary>
    internal static Template CreateSpawnPointTimeout(UISpriteLibrary sprites)
    {
        var template = new Template(NameOf(PrefabNames.SpawnPointTimeout));
        SceneObject root = template.Root;
        UIRectangle rect = root.AddComponent<UIRectangle>();
        rect.SizeDelta = new Vector2(40f, 40f);
        AddImage(root, "Plate", sprites.Get(UISpriteFactory.Circle), new UIColor(0.1f, 0.1f, 0.12f, 0.75f), UIImageType.Simple);
        var text = new SceneObject("Text");
        AttachChild(root, text);
        Stretch(text.AddComponent<UIRectangle>());
        UILabel label = text.AddComponent<UILabel>();
        label.FontSize = 20f;
        label.Bold = true;
        label.Alignment = UIAlignment.MiddleCenter;
        label.Text = "0";
        return template;
    }

    /// <summary>A timed effect: one burst of billboards, handed back to its pool after <paramref name="delay"/> seconds.</summary>
    internal static Template CreateEffect(Materials materials, string id, Color color, int burst, float speed, float lifetime, double delay, float cone, float gravity)
    {
        var template = new Template(NameOf(id));
        SceneObject root = template.Root;
        ParticleSystem particles = root.AddComponent<ParticleSystem>();
        particles.SharedMaterial = materials.Particle();
        particles.PlayOnEnable = true;
        particles.Duration = 0.1f;
        particles.Burst = burst;
        particles.EmissionRate = 0f;
        particles.StartSpeed = speed;
        particles.StartLifetime = lifetime;
        particles.StartSize = 0.35f;
        particles.StartColor = color;
        particles.EndColor = color.WithAlpha(0f);
        particles.ConeAngle = cone;
        particles.Gravity = gravity;
        particles.MaxParticles = Math.Max(burst, 1);
        particles.CastShadows = false;
        TimedDisposeFxBehavior fx = root.AddComponent<TimedDisposeFxBehavior>();
        fx.DestroyDelayS = delay;
        return template;
    }

    /// <summary>The object name of a template id: the id without its extension.</summary>
    internal static string NameOf(string id) => FakePrefabsProvider.KeyOf(id);

    private static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var child = new SceneObject(name);
        AttachChild(parent, child);
        child.Transform.LocalPosition = position;
        child.Transform.LocalScale = scale;
        MeshRenderer renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return child;
    }

    private static UIImage AddImage(SceneObject parent, string name, UISprite? sprite, UIColor color, UIImageType type)
    {
        var child = new SceneObject(name);
        AttachChild(parent, child);
        Stretch(child.AddComponent<UIRectangle>());
        UIImage image = child.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    private static void AddAnimator(SceneObject root, SceneObject body, SceneObject arm)
    {
        Animator animator = root.AddComponent<Animator>();
        animator.Body = body.Transform;
        animator.SwingArm = arm.Transform;
    }

    private static void Stretch(UIRectangle rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static void SetLayer(SceneObject node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++)
        {
            SetLayer(node.GetChild(i), layer);
        }
    }

    private static void AttachChild(SceneObject parent, SceneObject child) => child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);

    /// <summary>The materials of the templates, made once per build from the shipped shaders.</summary>
    internal sealed class Materials
    {
        private readonly ShaderLibrary _shaders;

        public Materials(ShaderLibrary shaders) => _shaders = shaders;

        public Material Lit(Color color) => new(_shaders.Load("lit")) { Color = color };

        public Material Unlit(Color color) => new(_shaders.Load("unlit")) { Color = color };

        public Material Character(Color color) => new(_shaders.Load("kor-character")) { Color = color };

        public Material Silhouette() => new(_shaders.Load("kor-silhouette")) { Color = Neutral };

        public Material Particle() => Translucent(Color.White);

        /// <summary>Alpha blended without depth writes, so what lies under it shows and it cuts no holes into others.</summary>
        public Material Translucent(Color color)
        {
            var material = new Material(_shaders.Load("unlit")) { Color = color };
            material.SetFloat("_SrcBlend", 5f);
            material.SetFloat("_DstBlend", 10f);
            material.SetFloat("_ZWrite", 0f);
            material.RenderQueue = RenderQueue.Transparent;
            return material;
        }
    }
}
