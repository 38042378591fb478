/*
 * Builds scene objects from code for the physics tests: each helper creates an object, places it,
 * then adds and sizes its component. Sphere and Capsule sync the default scene's transforms before
 * they return, while Box and Hero leave that to the caller.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

/// <summary>A runtime with one scene made by code, and helpers to put colliders in it.</summary>
internal sealed class PhysicsTestScene
{
    public PhysicsTestScene(string name = "Arena")
    {
        Runtime = new EngineRuntime();
        Scene = Runtime.Scenes.CreateScene(name);
    }

    public EngineRuntime Runtime { get; }

    public Scene Scene { get; }

    /// <summary>
    /// Goes through GetOrCreate on each access, so the helpers and the tests rely on getting the
    /// same physics scene for the same Scene.
    /// </summary>
    public PhysicsScene Physics => PhysicsScene.GetOrCreate(Scene);

    public BoxCollider Box(Vector3 center, Vector3 size, float yawDegrees = 0f, int layer = 0, Scene? scene = null)
    {
        var o = new SceneObject("Box", scene ?? Scene);
        o.Layer = layer;
        o.Transform.Position = center;
        o.Transform.Rotation = Orientation.Euler(0f, yawDegrees, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(Vector3 center, float radius, int layer = 0, bool trigger = false, Scene? scene = null)
    {
        var o = new SceneObject("Sphere", scene ?? Scene);
        o.Layer = layer;
        o.Transform.Position = center;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        // This syncs the default scene, even when another scene was passed in. A caller that
        // passes one syncs that scene's physics itself.
        Physics.SyncTransforms();
        return sphere;
    }

    public CapsuleCollider Capsule(Vector3 center, float radius, float height)
    {
        var o = new SceneObject("Capsule", Scene);
        o.Transform.Position = center;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        Physics.SyncTransforms();
        return capsule;
    }

    /// <summary>A hero-like controller standing with its feet at <paramref name="feet"/> (capsule from y 0 to 2).</summary>
    public CharacterController Hero(Vector3 feet)
    {
        var o = new SceneObject("Hero", Scene);
        o.Transform.Position = feet;
        var controller = o.AddComponent<CharacterController>();
        // The object's origin is at the feet, so the capsule's centre is raised by 1.
        controller.Center = new Vector3(0f, 1f, 0f);
        return controller;
    }

    /// <summary>
    /// The top face lies at y = 0 (centre -0.5 plus half the height of 1), and the slab reaches 30
    /// units each way in x and z.
    /// </summary>
    public void Ground() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
}
