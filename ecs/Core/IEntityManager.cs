namespace Korframe.Ecs;

/// <summary>What a table needs of its world's entity allocator.</summary>
public interface IEntityManager
{
    /// <summary>Number of destroy calls so far; tables compare it with the version they last swept at.</summary>
    int GenerationVersion { get; }

    /// <summary>Whether the id is below the next id to hand out and was never destroyed. Allocation-free.</summary>
    bool IsAlive(Entity entity);
}
