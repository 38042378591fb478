using System.Numerics;
using Tolvane.Engine.Physics;

namespace Korframe.Net;

/// <summary>A physics world over one engine physics scene, stepped by hand. Its casts find nothing.</summary>
public sealed class EnginePhysicsWorld : IPhysicsWorld
{
    private readonly PhysicsScene _scene;

    /// <summary>A world stepping <paramref name="scene"/>.</summary>
    public EnginePhysicsWorld(PhysicsScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
    }

    /// <summary>Pushes pending transform changes into physics, then steps the scene by <paramref name="delta"/> seconds.</summary>
    public void Simulate(float delta)
    {
        _scene.SyncTransforms();
        _scene.Simulate(delta);
    }

    /// <summary>Answers false and leaves <paramref name="result"/> untouched.</summary>
    public bool RayCast(Vector3 origin, Vector3 movement, ref RaycastResult result) => false;

    /// <summary>Answers false and leaves <paramref name="result"/> untouched.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 movement, ref RaycastResult result) => false;

    /// <summary>Answers false and leaves <paramref name="result"/> untouched.</summary>
    public bool CapsuleCast(Vector3 origin, float radius, float height, Vector3 movement, ref RaycastResult result) => false;

    /// <summary>Does nothing.</summary>
    public void Dispose()
    {
    }
}
