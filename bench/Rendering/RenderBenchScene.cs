/*
 * Builds a fixed scene without any randomness, so that different render paths can be measured on
 * the same content. Build creates the camera and light, then uses Add to place a ground plane and
 * a grid of primitives, and returns the runtime without rendering it.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Bench.Rendering;

/// <summary>A 1280x720 view over 500 lit primitives on a ground plane with one shadow-casting directional light.</summary>
internal static class RenderBenchScene
{
    public const int RendererCount = 500;

    public static EngineRuntime Build(ShaderLibrary shaders)
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("render-bench");
        runtime.Rendering.SetDisplaySize(0, 1280, 720);
        var cameraObject = new SceneObject("camera", scene);
        cameraObject.Transform.Position = new Vector3(0, 22, -26);
        cameraObject.Transform.EulerAngles = new Vector3(42, 0, 0);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Skybox;
        var sun = new SceneObject("sun", scene);
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();

        Shader lit = shaders.Load("lit");
        Mesh[] meshes = { MeshPrimitives.Cube(), MeshPrimitives.Capsule(), MeshPrimitives.Sphere(), MeshPrimitives.Cylinder() };
        Material[] materials =
        {
            new(lit) { Color = new Color(0.8f, 0.3f, 0.25f) },
            new(lit) { Color = new Color(0.25f, 0.5f, 0.85f) },
            new(lit) { Color = new Color(0.6f, 0.6f, 0.6f) },
        };
        Add(scene, "ground", MeshPrimitives.Plane(80f), Vector3.Zero, new Vector3(1f), new Material(lit) { Color = new Color(0.45f, 0.55f, 0.4f) });
        // The ground is already one of the RendererCount renderers, so the loop adds the other
        // 499.
        for (int i = 0; i < RendererCount - 1; i++)
        {
            // Rows of 25 along x, stacked along z. The last index, 498, gives x = 23 and z = 19,
            // which is position (17.6, 1, 17.6).
            int x = i % 25, z = i / 25;
            var position = new Vector3((x - 12) * 1.6f, 1f, (z - 8) * 1.6f);
            // Four meshes and three materials share no common factor, so all twelve pairings
            // appear, repeating every twelve objects.
            Add(scene, "thing", meshes[i % meshes.Length], position, new Vector3(0.8f), materials[i % materials.Length]);
        }

        return runtime;
    }

    private static void Add(Scene scene, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
