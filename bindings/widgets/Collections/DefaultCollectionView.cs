using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Makes instances from one prototype and reuses released ones first in, first out. With order preserved, an instance's
/// sibling index follows its item's index. A reused instance stays under the parent it was made under.
/// </summary>
public sealed class DefaultCollectionView : CollectionView
{
    private readonly Queue<ISubViewModel> _pool = new();

    [Authored]
    private SubViewModelFactoryBase? _factory;

    [Authored]
    private Transform? _parent;

    [Authored]
    private bool _preserveOrder = true;

    /// <summary>Instances waiting for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Sets the prototype, the parent of new instances (the prototype's own when none) and the ordering (template building).</summary>
    public void Configure(SubViewModelFactoryBase? factory, Transform? parent = null, bool preserveOrder = true)
    {
        _factory = factory;
        _parent = parent;
        _preserveOrder = preserveOrder;
    }

    /// <inheritdoc />
    public override ISubViewModel? Retain(ICollection collection, int index)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (!_pool.TryDequeue(out ISubViewModel? instance))
        {
            if (SceneObject.IsMissing(_factory))
            {
                return null;
            }

            Transform? parent = SceneObject.IsMissing(_parent) ? _factory.Transform.Parent : _parent;
            if (parent is null)
            {
                return null;
            }

            instance = _factory.CreateInstance(parent);
        }

        if (_preserveOrder)
        {
            instance.Transform.SetSiblingIndex(index);
        }

        instance.Data = collection.GetItem(index);
        return instance;
    }

    /// <inheritdoc />
    public override void Release(ISubViewModel item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Data = null;
        _pool.Enqueue(item);
    }

    /// <inheritdoc />
    public override void UpdateIndex(ISubViewModel item, int index)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_preserveOrder)
        {
            item.Transform.SetSiblingIndex(index);
        }
    }
}
