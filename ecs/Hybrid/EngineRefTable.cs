using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// Entity to scene-object head, for every entity that has a scene object. Not registered in the table manager:
/// its compaction is where the scene objects of dead entities are handed to the engine for destruction (unless
/// their head asks to be kept), once per tick together with the row removal. Main thread only.
/// </summary>
public sealed class EngineRefTable : TableBase
{
    private KorframeInstance?[] _data;
    private readonly IArchetypeSpawner? _spawner;

    /// <summary>
    /// Builds an empty table of <paramref name="capacity"/> rows over the world's allocator; the objects of dead
    /// entities go to <paramref name="spawner"/> (<see cref="IArchetypeSpawner.Release"/>), or straight to the engine
    /// without one.
    /// </summary>
    public EngineRefTable(IEntityManager manager, int capacity, IArchetypeSpawner? spawner = null)
        : base(manager, capacity)
    {
        _data = new KorframeInstance?[capacity];
        _spawner = spawner;
    }

    /// <summary>The head of a row. No checks.</summary>
    public KorframeInstance ObjectAt(int index) => _data[index]!;

    /// <summary>The head of an alive entity with a row (deleted rows included), or null. Binary search; allocation-free.</summary>
    public KorframeInstance? Find(Entity entity) => FindRow(_data, entity);

    /// <summary>Insert or overwrite; ignored for a dead entity. Allocates only when a full table doubles.</summary>
    public void AddComponent(Entity entity, KorframeInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        SetRow(ref _data, entity, instance);
    }

    /// <inheritdoc />
    public override void Clear()
    {
        Array.Clear(_data, 0, _header.Count);
        base.Clear();
    }

    /// <summary>
    /// Flags the rows of dead entities, hands the scene object of every flagged row whose object still exists and is
    /// not kept to the spawner (or the engine) for destruction at the end of the frame, then squeezes the flagged rows out, keeping
    /// id order, and clears the freed slots. Allocation-free apart from the engine's destroy queue.
    /// </summary>
    public override void RemoveGaps()
    {
        SweepDeadRows();
        if (!_header.HasGaps) return;

        int count = _header.Count;
        bool[] gaps = _header.Gaps;
        KorframeInstance?[] data = _data;
        for (int i = 0; i < count; i++)
        {
            if (!gaps[i]) continue;
            KorframeInstance? instance = data[i];
            if (SceneObject.Exists(instance) && !instance.KeepInstance)
            {
                if (_spawner is null)
                {
                    SceneObject.Destroy(instance.SceneObject);
                }
                else
                {
                    _spawner.Release(instance);
                }
            }
        }

        CompactObjectRows(data);
    }
}
