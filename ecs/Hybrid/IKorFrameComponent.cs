namespace Korframe.Ecs;

/// <summary>
/// A scene component that enters a world with its object's entity: the object's head stores it in the reference
/// table of its run-time type and then lets it enter.
/// </summary>
public interface IKorFrameComponent : IComponentData
{
    /// <summary>
    /// Joins <paramref name="world"/> as part of <paramref name="id"/>; <paramref name="placement"/> is the object's
    /// initial local placement; <paramref name="remote"/> is true for an object mirroring the authority's on a client.
    /// </summary>
    void EnterWorld(IHybridWorld world, Entity id, ref InstancePlacement placement, bool remote);

    /// <summary>Leaves the world (the object is being destroyed).</summary>
    void LeaveWorld(IHybridWorld world);

    /// <summary>Per-tick handler.</summary>
    void KfUpdate(float dt);

    /// <summary>Handler at the end of the tick, after transform capture.</summary>
    void KfPostSimulate(float dt);
}
