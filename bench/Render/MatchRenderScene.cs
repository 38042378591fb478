/*
 * Builds a crowded battle scene in a new EngineRuntime, for callers that need a heavy but
 * repeatable picture to render. Build sets up the camera and sun, turns the map JSON into cubes
 * through AddMap and the recursive AddColliders, then places heroes and squads with the Character,
 * Body and Outline helpers. Both placement loops draw positions from one fixed-seed Random, so the
 * order of the draws is part of the layout. Nothing is rendered here; the caller receives the
 * populated runtime.
 */
using System.Numerics;
using System.Text.Json;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Bench.Render;

/// <summary>
/// A match as the game's pipeline sees it: the release map's ground and obstacles (from its colliders), 10 heroes with
/// silhouettes and outlines and 60 squads of 10 outlined units spread over the map, one sun, and a battle-camera view
/// of 1280x720 over the middle of the map.
/// </summary>
internal static class MatchRenderScene
{
    public const int Heroes = 10;
    public const int Squads = 60;
    public const int UnitsPerSquad = 10;
    public const int UnitLayer = 8;
    public const int HeroLayer = 9;

    public static EngineRuntime Build(ShaderLibrary shaders, Resources resources)
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("match-render");
        runtime.Rendering.SetDisplaySize(0, 1280, 720);
        var cameraObject = new SceneObject("battle-camera", scene);
        cameraObject.Transform.Position = new Vector3(0f, 26f, -20f);
        cameraObject.Transform.EulerAngles = new Vector3(52f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = new Color(0.12f, 0.14f, 0.18f);
        var sun = new SceneObject("sun", scene);
        sun.Transform.EulerAngles = new Vector3(55f, 30f, 0f);
        sun.AddComponent<Light>();

        Shader lit = shaders.Load("lit");
        Shader character = shaders.Load("kor-character");
        Shader silhouette = shaders.Load("kor-silhouette");
        AddMap(scene, resources, lit);

        // The fixed seed repeats the layout on each run. The squads draw after the heroes from the
        // same sequence, so an added hero or an extra draw moves the squads too and changes what
        // is being measured.
        var random = new Random(20);
        Color[] teams = [new(0.2f, 0.5f, 1f), new(1f, 0.25f, 0.2f), new(0.95f, 0.8f, 0.2f), new(0.4f, 0.9f, 0.4f), new(0.8f, 0.4f, 0.9f)];
        Mesh capsule = MeshPrimitives.Capsule();
        Material heroMaterial = new(character) { Name = "hero" };
        Material unitMaterial = new(character) { Name = "unit" };
        Material silhouetteMaterial = new(silhouette) { Name = "silhouette" };
        for (int h = 0; h < Heroes; h++)
        {
            Color team = teams[h % teams.Length];
            // Hero 0 stands at the origin and uses no draws; the others use two each.
            Vector3 at = h == 0 ? new Vector3(0f, 1.2f, 0f) : Around(random, 50f, 1.2f);
            SceneObject hero = Character(scene, "hero", capsule, heroMaterial, at, new Vector3(1.2f), HeroLayer);
            MeshRenderer flat = Body(hero, "silhouette", capsule, silhouetteMaterial, HeroLayer);
            // The silhouette capsule fills the same space as the body, so the body alone is left
            // to cast the hero's shadow.
            flat.CastShadows = false;
            hero.GetComponent<RenderersStorage>()!.IgnoreMask = 0;
            var s = hero.AddComponent<Silhouette>();
            s.Renderer = flat;
            s.SetColor(team);
            Outline(hero, team);
            // All heroes share heroMaterial, so the team colour is set through this renderer's
            // Material; written to heroMaterial, the last team's colour would replace the others.
            // Renderers[0] requires the body that Character has already created.
            hero.GetComponent<RenderersStorage>()!.Renderers[0].Material!.SetColor(ShaderUniforms.MaskedColorId, new Color(team.R, team.G, team.B, 0.6f));
        }

        for (int q = 0; q < Squads; q++)
        {
            Color team = teams[q % teams.Length];
            // The first six squads stand near the centre, with x from -12 to 8 in steps of 4 and z
            // alternating between 3 and 6; squad 5 lands at (8, 0.8, 6). The rest scatter up to 52
            // units along each axis.
            Vector3 centre = q < 6 ? new Vector3((q - 3) * 4f, 0.8f, 3f + ((q % 2) * 3f)) : Around(random, 52f, 0.8f);
            for (int u = 0; u < UnitsPerSquad; u++)
            {
                // Integer division makes rows of four, four and two. Unit 9 gets (-0.5, 0, 1),
                // which the 1.1 spacing turns into (-0.55, 0, 1.1).
                var offset = new Vector3((u % 4) - 1.5f, 0f, (u / 4) - 1f);
                SceneObject unit = Character(scene, "unit", capsule, unitMaterial, centre + (offset * 1.1f), new Vector3(0.7f), UnitLayer);
                Outline(unit, team);
                unit.GetComponent<RenderersStorage>()!.Renderers[0].Material!.SetColor(ShaderUniforms.MaskedColorId, new Color(team.R, team.G, team.B, 0.5f));
            }
        }

        return runtime;
    }

    /// <summary>
    /// Maps two draws, x first and then z, from [0, 1) to [-extent, extent). With an extent of 50,
    /// a draw of 0.75 becomes 25.
    /// </summary>
    private static Vector3 Around(Random random, float extent, float height) =>
        new((float)((random.NextDouble() * 2.0) - 1.0) * extent, height, (float)((random.NextDouble() * 2.0) - 1.0) * extent);

    /// <summary>
    /// The root holds position, scale and components while the mesh sits on a child at its origin,
    /// so a hero's second body can share the same transform.
    /// </summary>
    private static SceneObject Character(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, int layer)
    {
        var root = new SceneObject(name, scene) { Layer = layer };
        root.Transform.Position = position;
        root.Transform.LocalScale = scale;
        Body(root, name + "-body", mesh, material, layer);
        root.AddComponent<RenderersStorage>();
        return root;
    }

    private static MeshRenderer Body(SceneObject root, string name, Mesh mesh, Material material, int layer)
    {
        var o = new SceneObject(name, root.Transform) { Layer = layer };
        o.Transform.LocalPosition = Vector3.Zero;
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static void Outline(SceneObject root, Color team)
    {
        var outline = root.AddComponent<ScreenOutline>();
        outline.SetColor(team);
        outline.SetActive(true);
    }

    /// <summary>The ground and every box collider of the release map as lit cubes.</summary>
    private static void AddMap(Scene scene, Resources resources, Shader lit)
    {
        if (!resources.TryReadText("maps/Arena.json", out string? json))
        {
            throw new InvalidDataException("The release map 'maps/Arena.json' is missing from the assets folder.");
        }

        var ground = new Material(lit) { Name = "ground", Color = new Color(0.42f, 0.5f, 0.36f) };
        var wall = new Material(lit) { Name = "wall", Color = new Color(0.55f, 0.52f, 0.48f) };
        using JsonDocument document = JsonDocument.Parse(json);
        // The elements are readable only until the document is disposed, so the colliders become
        // scene objects within this loop. Top-level objects have no parent and start from the
        // identity.
        foreach (JsonElement o in document.RootElement.GetProperty("objects").EnumerateArray())
        {
            AddColliders(scene, o, Matrix4x4.Identity, ground, wall);
        }
    }

    /// <summary>
    /// Walks one object and its children depth first, handing its world matrix down. An object
    /// without colliders still matters, because its transform moves the children.
    /// </summary>
    private static void AddColliders(Scene scene, JsonElement o, Matrix4x4 parent, Material ground, Material wall)
    {
        Vector3 position = o.TryGetProperty("position", out JsonElement p) ? ReadVector(p) : Vector3.Zero;
        Vector3 euler = o.TryGetProperty("rotation", out JsonElement r) ? ReadVector(r) : Vector3.Zero;
        // CreateFromYawPitchRoll expects radians in the order Y, X, Z, unlike the map's X, Y, Z
        // degrees.
        Quaternion rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, euler.Z * MathF.PI / 180f);
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // System.Numerics treats vectors as rows, so the local matrix goes on the left. A child at
        // (0, 0, 5) under a parent at (10, 0, 0) turned 90 degrees about Y ends at (15, 0, 0).
        Matrix4x4 world = local * parent;
        if (o.TryGetProperty("components", out JsonElement components))
        {
            foreach (JsonElement c in components.EnumerateArray())
            {
                if (c.GetProperty("type").GetString() != "BoxCollider")
                {
                    continue;
                }

                JsonElement fields = c.GetProperty("fields");
                Vector3 centre = ReadVector(fields.GetProperty("Center"));
                Vector3 size = ReadVector(fields.GetProperty("Size"));
                // No scale is read from the map, so the matrix holds only rotation and
                // translation, and the box takes its extent from the collider's size.
                Matrix4x4.Decompose(world, out _, out Quaternion worldRotation, out Vector3 worldPosition);
                var box = new SceneObject(o.GetProperty("name").GetString() ?? "box", scene);
                // The collider's centre is given in the object's own axes and has to be rotated
                // before it is added to the world position.
                box.Transform.Position = worldPosition + Vector3.Transform(centre, worldRotation);
                box.Transform.Rotation = worldRotation;
                box.Transform.LocalScale = size;
                MeshRenderer renderer = box.AddComponent<MeshRenderer>();
                renderer.Mesh = MeshPrimitives.Cube();
                // The unrotated height picks the material: a size of (40, 0.5, 40) counts as
                // ground, (2, 3, 2) as wall.
                renderer.SharedMaterial = size.Y <= 1f ? ground : wall;
            }
        }

        if (o.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                AddColliders(scene, child, world, ground, wall);
            }
        }
    }

    /// <summary>
    /// Needs an array of at least three numbers; a shorter one throws.
    /// </summary>
    private static Vector3 ReadVector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
