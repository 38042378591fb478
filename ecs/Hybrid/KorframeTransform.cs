using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// Gives its object's entity the transform components (<see cref="KfPosition"/>, <see cref="KfRotation"/>,
/// <see cref="KfPrevTransform"/>, <see cref="KfViewTransform"/>) that the transform systems keep in step with the
/// scene object.
/// </summary>
public sealed class KorframeTransform : SceneComponent, IKorFrameComponent
{
    /// <summary>No state of its own.</summary>
    protected override bool IsReusable => true;

    /// <summary>
    /// Adds (or overwrites) position and rotation from the placement and adds (or resets) all-zero previous and
    /// view transforms.
    /// </summary>
    public void EnterWorld(IHybridWorld world, Entity id, ref InstancePlacement placement, bool remote)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetTable<KfPosition>().AddComponent(id, new KfPosition(placement.Position));
        world.GetTable<KfRotation>().AddComponent(id, new KfRotation(placement.Rotation));
        world.GetTable<KfPrevTransform>().AddDefaultComponent(id);
        world.GetTable<KfViewTransform>().AddDefaultComponent(id);
    }

    /// <summary>Nothing: the rows go with the entity.</summary>
    public void LeaveWorld(IHybridWorld world)
    {
    }

    /// <summary>Nothing.</summary>
    public void KfUpdate(float dt)
    {
    }

    /// <summary>Nothing.</summary>
    public void KfPostSimulate(float dt)
    {
    }
}
