using System.Globalization;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Makes each instance from the prototype of its item's variant (an Integer or String item property) and keeps one
/// first-in, first-out pool per variant. An item whose variant has no prototype gets no instance.
/// </summary>
/// <remarks>
/// A released instance goes back to the pool of the variant it was made for, not to the one its item names at release
/// time: an item whose variant property changed while shown would otherwise hand one prototype's instance to another
/// variant's pool, and a later item of that variant would be shown with the wrong template.
/// </remarks>
public sealed class VariantCollectionView : CollectionView
{
    private readonly Dictionary<string, Queue<ISubViewModel>> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<ISubViewModel, string> _madeFor = new(ReferenceEqualityComparer.Instance);

    [Authored]
    private Transform? _parent;

    [Authored]
    private PropertyKey _key;

    [Authored]
    private PrototypeVariant[] _variants = Array.Empty<PrototypeVariant>();

    [Authored]
    private bool _preserveOrder = true;

    /// <summary>Sets the parent, the variant property, the prototypes and the ordering (template building).</summary>
    public void Configure(Transform? parent, PropertyKey key, PrototypeVariant[] variants, bool preserveOrder = true)
    {
        _parent = parent;
        _key = key;
        _variants = variants ?? Array.Empty<PrototypeVariant>();
        _preserveOrder = preserveOrder;
    }

    /// <summary>Instances waiting for reuse in the pool of <paramref name="variant"/>.</summary>
    public int PooledCount(string variant) => _pools.TryGetValue(variant, out Queue<ISubViewModel>? pool) ? pool.Count : 0;

    /// <inheritdoc />
    public override ISubViewModel? Retain(ICollection collection, int index)
    {
        ArgumentNullException.ThrowIfNull(collection);
        IViewModel item = collection.GetItem(index);
        string? variant = VariantOf(item);
        if (string.IsNullOrEmpty(variant))
        {
            return null;
        }

        if (!_pools.TryGetValue(variant, out Queue<ISubViewModel>? pool) || !pool.TryDequeue(out ISubViewModel? instance))
        {
            SubViewModelFactoryBase? factory = FactoryOf(variant);
            if (factory is null || SceneObject.IsMissing(_parent))
            {
                return null;
            }

            instance = factory.CreateInstance(_parent);
            _madeFor[instance] = variant;
        }

        if (_preserveOrder)
        {
            instance.Transform.SetSiblingIndex(index);
        }

        instance.Data = item;
        return instance;
    }

    /// <inheritdoc />
    public override void Release(ISubViewModel item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Data = null;
        if (!_madeFor.TryGetValue(item, out string? variant))
        {
            return;
        }

        if (!_pools.TryGetValue(variant, out Queue<ISubViewModel>? pool))
        {
            pool = new Queue<ISubViewModel>();
            _pools.Add(variant, pool);
        }

        pool.Enqueue(item);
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

    private string? VariantOf(IViewModel? item)
    {
        if (item is null)
        {
            return null;
        }

        PropertyKey key = _key;
        IReactive? property = item.LookupProperty(ref key);
        return key.Type switch
        {
            PropertyType.Integer when property is IProperty<int> integer => integer.Value.ToString(CultureInfo.InvariantCulture),
            PropertyType.String when property is IProperty<string> text => text.Value,
            _ => null,
        };
    }

    private SubViewModelFactoryBase? FactoryOf(string variant)
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            if (string.Equals(_variants[i].Id, variant, StringComparison.Ordinal))
            {
                return SceneObject.IsMissing(_variants[i].Factory) ? null : _variants[i].Factory;
            }
        }

        return null;
    }

    /// <summary>One variant: its id and the prototype of its instances.</summary>
    [AuthoredData]
    public struct PrototypeVariant
    {
        /// <summary>The variant's text (an Integer variant in decimal).</summary>
        public string? Id;

        /// <summary>The prototype.</summary>
        public SubViewModelFactoryBase? Factory;

        /// <summary>Makes the variant <paramref name="id"/> made by <paramref name="factory"/>.</summary>
        public PrototypeVariant(string id, SubViewModelFactoryBase factory)
        {
            Id = id;
            Factory = factory;
        }
    }
}
