/*
 * Builds small worlds for the pipeline tests: each instance owns a runtime with one scene, while
 * the loaded shaders are shared by the whole process. Add is the common path for meshes, and
 * AddWall and AddCharacter go through it. AddCharacter also wires the storage, silhouette and
 * outline components, in an order those components depend on. Settings supplies pipeline options
 * whose layer masks match the layer constants used for the characters.
 */
using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

/// <summary>A runtime with one scene and helpers to place cameras, lights, walls and characters for the game's pipeline.</summary>
internal sealed class RenderScene
{
    /// <summary>
    /// A layer index, not a mask; Settings passes it through MaskOf to get the mask.
    /// </summary>
    public const int UnitLayer = 8;
    public const int HeroLayer = 9;

    // Everything the tests use is loaded up front: the library is not safe for concurrent first loads.
    private static readonly Lazy<ShaderLibrary> SharedShaders = new(() =>
    {
        var library = new ShaderLibrary(new Resources(Resources.DefaultRoot));
        // A shader missing from this list would have its first load inside a test, possibly beside
        // another one, so add new names here.
        foreach (string file in new[] { "lit", "unlit", "kor-character", "kor-silhouette", "kor-outlined" })
        {
            library.Load(file);
        }

        return library;
    });

    public RenderScene()
    {
        Scene = Runtime.Scenes.CreateScene("render-scene");
    }

    public EngineRuntime Runtime { get; } = new();

    public Scene Scene { get; }

    public RenderWorld World => Runtime.Rendering;

    /// <summary>
    /// The first read runs the loader. Lazy lets one thread do so while others wait, and if loading
    /// throws, later reads throw the same exception again.
    /// </summary>
    public static ShaderLibrary Shaders => SharedShaders.Value;

    public static Shader Lit => Shaders.Load("lit");

    public static Shader Character => Shaders.Load("kor-character");

    public static Shader SilhouetteShader => Shaders.Load("kor-silhouette");

    /// <summary>Settings with heroes silhouetted and units and heroes outlined (the shipped layers).</summary>
    public static KorRenderPipelineAsset Settings(bool showScreenOutline = true, KorRenderBlendMode blend = KorRenderBlendMode.AlphaBlend, int msaa = 1, int smoothness = 0) => new()
    {
        ShadowSize = 2048,
        ShadowDistance = 40f,
        Msaa = msaa,
        SilhouetteLayers = KorRenderPipelineAsset.MaskOf(HeroLayer),
        ScreenOutlineLayers = KorRenderPipelineAsset.MaskOf(UnitLayer, HeroLayer),
        ScreenOutlineWidth = 3f,
        ScreenOutlineSmoothness = smoothness,
        BlendMode = blend,
        ShowScreenOutline = showScreenOutline,
    };

    public Camera AddCamera(Vector3 position, Vector3 euler, string name = "camera")
    {
        var o = new SceneObject(name, Scene);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    public Light AddLight(Vector3 euler, Color? color = null, float intensity = 1f)
    {
        var o = new SceneObject("light", Scene);
        o.Transform.EulerAngles = euler;
        Light light = o.AddComponent<Light>();
        // Null means white, because a Color value cannot be a default argument.
        light.Color = color ?? Color.White;
        light.Intensity = intensity;
        return light;
    }

    public MeshRenderer Add(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, int layer = 0, SceneObject? parent = null)
    {
        // With a parent the object joins the parent's hierarchy and is not placed in Scene
        // directly, which lets tests build templates outside the scene.
        SceneObject o = parent is null ? new SceneObject(name, Scene) : new SceneObject(name, parent.Transform);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // The renderer gets the caller's instance as its shared material; reading Material later
        // gives a separate one, so changes made there do not reach this instance.
        renderer.SharedMaterial = material;
        return renderer;
    }

    public MeshRenderer AddWall(Vector3 position, Vector3 size, Color color) =>
        Add("wall", MeshPrimitives.Cube(), position, size, new Material(Lit) { Name = "wall", Color = color });

    /// <summary>
    /// A capsule character with the character shader on <paramref name="layer"/>; with a silhouette colour it gets a
    /// silhouette renderer (a child drawing the same capsule) and the components that tie them together.
    /// </summary>
    public SceneObject AddCharacter(string name, Vector3 position, Color color, int layer, Color? silhouette = null, bool outline = false, Color? outlineColor = null)
    {
        var root = new SceneObject(name, Scene) { Layer = layer };
        root.Transform.Position = position;
        MeshRenderer body = Add(name + "-body", MeshPrimitives.Capsule(), position, Vector3.One, new Material(Character) { Name = name, Color = color }, layer, root);
        body.SceneObject.Transform.LocalPosition = Vector3.Zero;
        var storage = root.AddComponent<RenderersStorage>();
        // The list names only the body, so the silhouette child added below stays out of it and
        // stencil writes made through the storage reach the body alone. Left unset, the storage
        // would collect descendants itself.
        storage.SetRenderers([body]);
        if (silhouette is { } silhouetteColor)
        {
            MeshRenderer flat = Add(name + "-silhouette", MeshPrimitives.Capsule(), position, Vector3.One, new Material(SilhouetteShader) { Name = name + "-silhouette" }, layer, root);
            flat.SceneObject.Transform.LocalPosition = Vector3.Zero;
            // The flat capsule coincides with the body, which already casts the shadow.
            flat.CastShadows = false;
            // Adding the component already registers its wake-up colour, white, so the first
            // silhouette after a reset uses up two ids: white and its own.
            var s = root.AddComponent<Silhouette>();
            // Renderer and storage must be assigned before SetColor; without a renderer SetColor
            // only registers the colour and writes nothing to the materials.
            s.Renderer = flat;
            s.RenderersStorage = storage;
            s.SetColor(silhouetteColor);
        }

        if (outline)
        {
            var o = root.AddComponent<ScreenOutline>();
            o.RenderersStorage = storage;
            o.SetColor(outlineColor ?? Color.White);
            // ScreenOutline wakes with its pass off, so it has to be switched on explicitly.
            o.SetActive(true);
        }

        return root;
    }
}
