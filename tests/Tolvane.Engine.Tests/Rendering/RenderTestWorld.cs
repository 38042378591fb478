/*
 * Builds the small world that rendering tests draw: an engine runtime with one scene, filled
 * through the Add methods. Each Add method creates a scene object in that scene and returns the
 * new component, so a test can adjust it before culling or rendering. Runtimes and scenes are
 * separate for each instance, while the shader library is shared by the instances on one thread.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

/// <summary>A runtime with one scene and helpers to place cameras, lights and renderers in it.</summary>
internal sealed class RenderTestWorld
{
    // A library belongs to one thread's runtime; test classes run on threads of their own.
    private static readonly ThreadLocal<ShaderLibrary> SharedShaders = new(() => new ShaderLibrary(new Resources(Resources.DefaultRoot)));

    public RenderTestWorld()
    {
        // Property initializers run before the constructor body, so Runtime already exists here.
        Scene = Runtime.Scenes.CreateScene("render-test");
    }

    public EngineRuntime Runtime { get; } = new();

    public Scene Scene { get; }

    public RenderWorld World => Runtime.Rendering;

    /// <summary>
    /// The first use on a thread creates the library; later worlds on that thread get the same one
    /// and its loaded shaders.
    /// </summary>
    public static ShaderLibrary Shaders => SharedShaders.Value!;

    public Shader Unlit => Shaders.Load("unlit");

    public Camera AddCamera(Vector3 position, Vector3 euler, string name = "camera")
    {
        var o = new SceneObject(name, Scene);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    public Light AddLight(Vector3 euler)
    {
        var o = new SceneObject("light", Scene);
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Light>();
    }

    public MeshRenderer AddRenderer(string name, Mesh mesh, Vector3 position, Material material, int layer = 0)
    {
        var o = new SceneObject(name, Scene) { Layer = layer };
        o.Transform.Position = position;
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Each call makes a new material, even for a repeated name; pass one instance to several
    /// renderers to have them share it.
    /// </summary>
    public Material Material(string name, int queue = RenderQueue.Geometry) => new(Unlit) { Name = name, RenderQueue = queue };
}
