namespace Korframe.Ecs;

/// <summary>Makes the scene object of an entity from a template.</summary>
public interface IArchetypeSpawner
{
    /// <summary>A new object cloned from <paramref name="archetype"/>'s template, or null when it has none.</summary>
    KorframeInstance? Make(IHybridWorld world, Entity entity, Archetype archetype);

    /// <summary>A new object cloned from the template registered under <paramref name="name"/>, or null when none is.</summary>
    KorframeInstance? Make(IHybridWorld world, Entity entity, string name);

    /// <summary>
    /// Makes <paramref name="count"/> objects of the template registered under <paramref name="name"/> ahead of need,
    /// for later makes of it to hand out; a spawner that clones on demand only ignores it.
    /// </summary>
    void Reserve(string name, int count)
    {
    }

    /// <summary>
    /// Lets up to <paramref name="capacity"/> destroyed objects of the template registered under
    /// <paramref name="name"/> serve again as later makes of it, instead of cloning anew; a spawner that clones on
    /// demand only ignores it.
    /// </summary>
    void KeepForReuse(string name, int capacity)
    {
    }

    /// <summary>
    /// Hands the object of an entity that died to the engine for destruction at the end of the frame (or, for a
    /// template kept for reuse, for reuse after it). The default destroys it.
    /// </summary>
    void Release(KorframeInstance instance) => Tolvane.Engine.SceneObject.Destroy(instance.SceneObject);
}
