using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// The source's items that pass a set of item conditions under a rule, in source order. Rebuilt on enable and on every
/// source notice (each passed on); a change of an item's property takes effect at the next notice of the source. Keeps
/// one reused list of source indices.
/// </summary>
public sealed class CollectionFilter : Adapter, ICollection
{
    private readonly List<int> _indirection = new();

    [Authored]
    private CollectionBinding? _collection;

    [Authored]
    private ConditionsRule _rule;

    [Authored]
    private ItemCondition[] _conditions = Array.Empty<ItemCondition>();

    /// <summary>Makes the filter.</summary>
    public CollectionFilter()
        : base(PropertyType.Collection)
    {
    }

    /// <summary>Number of passing items, as of the last source notice.</summary>
    public int Length => _indirection.Count;

    ISchema? ICollection.Schema => _collection?.Schema;

    /// <summary>Sets the authored source, rule and conditions (template building).</summary>
    public void Configure(CollectionBinding? collection, ConditionsRule rule, params ItemCondition[] conditions)
    {
        _collection = collection;
        _rule = rule;
        _conditions = conditions ?? Array.Empty<ItemCondition>();
    }

    /// <summary>The passing item <paramref name="index"/>; none when the source is unbound; a range error outside the list.</summary>
    public IViewModel GetItem(int index)
    {
        ICollection? source = _collection?.BoundCollection;
        int sourceIndex = _indirection[index];
        return source is null ? null! : source.GetItem(sourceIndex);
    }

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(_collection?.BoundCollection);

    /// <inheritdoc />
    protected override bool CheckChanges()
    {
        ICollection? source = _collection?.BoundCollection;
        if (source is null)
        {
            if (_indirection.Count == 0)
            {
                return false;
            }

            _indirection.Clear();
            return true;
        }

        _indirection.Clear();
        int length = source.Length;
        for (int i = 0; i < length; i++)
        {
            if (Passes(source.GetItem(i)))
            {
                _indirection.Add(i);
            }
        }

        return true;
    }

    /// <inheritdoc />
    protected override ISchema? GetNestedSchema(PropertyKey key) => key == Key ? _collection?.Schema : null;

    private bool Passes(IViewModel item)
    {
        int holding = 0;
        for (int i = 0; i < _conditions.Length; i++)
        {
            if (_conditions[i].Holds(item))
            {
                holding++;
            }
        }

        return ConditionsRules.Passes(_rule, holding, _conditions.Length);
    }

    /// <summary>A test of one item property: the key chosen from the item schema and the condition it must meet.</summary>
    [AuthoredData]
    public struct ItemCondition
    {
        [Authored]
        private PropertyKey _key;

        [Authored]
        private Condition? _condition;

        /// <summary>Makes the test of <paramref name="key"/> by <paramref name="condition"/>.</summary>
        public ItemCondition(PropertyKey key, Condition condition)
        {
            _key = key;
            _condition = condition;
        }

        /// <summary>True when the item has the property and it meets the condition; an item without it fails.</summary>
        public readonly bool Holds(IViewModel? item)
        {
            if (item is null || _condition is null)
            {
                return false;
            }

            PropertyKey key = _key;
            IReactive? property = item.LookupProperty(ref key);
            return property is not null && _condition.Match(property, key.Type);
        }
    }
}
