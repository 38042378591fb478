using System.Numerics;
using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// Keeps the transform components of a world and the local transforms of its scene objects in step: capture
/// after the tick's physics, restore after a rewind, shift the current tick to the previous one, and blend the
/// two for display. Each step is one query update and one pass over the result in ascending entity order;
/// entities without a live scene object are skipped wherever scene objects are touched. Allocation-free in
/// steady state. Main thread only.
/// </summary>
public sealed class KorframeTransformSystems : IDisposable
{
    private readonly IEntityQuery _capturePhysicsQuery;
    private readonly IEntityQuery _shiftInterpolatedFrameQuery;
    private readonly IEntityQuery _interpolateQuery;

    /// <summary>Creates the three queries (capacity 100) over <paramref name="world"/>'s tables.</summary>
    public KorframeTransformSystems(IHybridWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _capturePhysicsQuery = world.CreateQuery(100).Include<KfPosition>().Include<KfRotation>();
        _shiftInterpolatedFrameQuery = world.CreateQuery(100).Include<KfPosition>().Include<KfRotation>().Include<KfPrevTransform>();
        _interpolateQuery = world.CreateQuery(100)
            .Include<KfPosition>()
            .Include<KfRotation>()
            .Include<KfPrevTransform>()
            .Include<KfViewTransform>();
    }

    /// <summary>Scene objects to components: each entity's local position and rotation become its <see cref="KfPosition"/> and <see cref="KfRotation"/>.</summary>
    public void CapturePhysics(IHybridWorld world, float delta)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!TryUpdate(_capturePhysicsQuery, out EntitySegment entities, out TableSegment<KfPosition> positions, out TableSegment<KfRotation> rotations)) return;

        for (int i = 0; i < entities.Count; i++)
        {
            Transform? transform = LiveTransform(world, entities[i]);
            if (transform is null) continue;
            positions[i].Val = transform.LocalPosition.ToNumerics();
            rotations[i].Val = transform.LocalRotation.ToNumerics();
        }
    }

    /// <summary>Components to scene objects, after a client restored an older state.</summary>
    public void PostRestore(IHybridWorld w)
    {
        ArgumentNullException.ThrowIfNull(w);
        if (!TryUpdate(_capturePhysicsQuery, out EntitySegment entities, out TableSegment<KfPosition> positions, out TableSegment<KfRotation> rotations)) return;

        Restore(w, entities, positions, rotations);
    }

    /// <summary>The current tick becomes the previous one (<see cref="KfPrevTransform"/>), then the scene objects stand at the current tick.</summary>
    public void ShiftInterpolatedFrame(IHybridWorld w)
    {
        ArgumentNullException.ThrowIfNull(w);
        IEntityQuery query = _shiftInterpolatedFrameQuery;
        if (!TryUpdate(query, out EntitySegment entities, out TableSegment<KfPosition> positions, out TableSegment<KfRotation> rotations)) return;

        TableSegment<KfPrevTransform> previous = query.GetComponents<KfPrevTransform>();
        for (int i = 0; i < entities.Count; i++)
        {
            ref KfPrevTransform prev = ref previous[i];
            prev.Position = positions[i].Val;
            prev.Rotation = rotations[i].Val;
        }

        Restore(w, entities, positions, rotations);
    }

    /// <summary>
    /// Blends previous and current into <see cref="KfViewTransform"/> (linear for positions, spherical for
    /// rotations, not renormalised) and puts the scene objects there. Blend 0 is the previous tick, 1 the current.
    /// </summary>
    public void InterpolateTransforms(IHybridWorld w, float blend)
    {
        ArgumentNullException.ThrowIfNull(w);
        IEntityQuery query = _interpolateQuery;
        if (!TryUpdate(query, out EntitySegment entities, out TableSegment<KfPosition> positions, out TableSegment<KfRotation> rotations)) return;

        TableSegment<KfPrevTransform> previous = query.GetComponents<KfPrevTransform>();
        TableSegment<KfViewTransform> views = query.GetComponents<KfViewTransform>();
        for (int i = 0; i < entities.Count; i++)
        {
            ref KfPrevTransform prev = ref previous[i];
            ref KfViewTransform view = ref views[i];
            view.Position = Vector3.Lerp(prev.Position, positions[i].Val, blend);
            view.Rotation = Quaternion.Slerp(prev.Rotation, rotations[i].Val, blend);

            Transform? transform = LiveTransform(w, entities[i]);
            if (transform is null) continue;
            transform.SetLocalPositionAndRotation(view.Position.ToEngine(), view.Rotation.ToEngine());
        }
    }

    /// <summary>Disposes the three queries.</summary>
    public void Dispose()
    {
        _capturePhysicsQuery.Dispose();
        _shiftInterpolatedFrameQuery.Dispose();
        _interpolateQuery.Dispose();
    }

    /// <summary>Updates <paramref name="query"/> and hands out its entities, positions and rotations; false when it found no entity.</summary>
    private static bool TryUpdate(IEntityQuery query, out EntitySegment entities, out TableSegment<KfPosition> positions, out TableSegment<KfRotation> rotations)
    {
        query.Update();
        entities = query.GetEntities();
        if (entities.Count == 0)
        {
            positions = default;
            rotations = default;
            return false;
        }

        positions = query.GetComponents<KfPosition>();
        rotations = query.GetComponents<KfRotation>();
        return true;
    }

    /// <summary>Components to scene objects.</summary>
    private static void Restore(IHybridWorld w, EntitySegment entities, TableSegment<KfPosition> positions, TableSegment<KfRotation> rotations)
    {
        for (int i = 0; i < entities.Count; i++)
        {
            Transform? transform = LiveTransform(w, entities[i]);
            if (transform is null) continue;
            transform.SetLocalPositionAndRotation(positions[i].Val.ToEngine(), rotations[i].Val.ToEngine());
        }
    }

    private static Transform? LiveTransform(IHybridWorld world, Entity entity)
    {
        KorframeInstance? instance = world.GetEngineInstance(entity);
        // A destroyed object still sits in the table until the next compaction; its transform must stay untouched.
        return SceneObject.Exists(instance) ? instance.Transform : null;
    }
}
