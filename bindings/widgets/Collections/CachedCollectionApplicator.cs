using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// One instance per item key (an Integer or String item property): an instance that still shows the very item view
/// model found under its key is kept and moved to that item's index; every other instance is released, and items
/// without a kept instance get new ones in index order. A reordering costs no retain; a single insertion costs one.
/// Duplicate keys: only the last item with a key gets an instance.
/// </summary>
public sealed class CachedCollectionApplicator : CollectionApplicator
{
    private readonly Dictionary<Key, int> _keys = new(KeyComparer.Instance);
    private readonly List<Key> _order = new();
    private readonly List<ISubViewModel> _items = new();

    [Authored]
    private PropertyKey _key;

    [Authored]
    private CollectionView? _view;

    /// <summary>Sets the identifying item property and the view (template building).</summary>
    public void Configure(PropertyKey key, CollectionView? view)
    {
        _key = key;
        _view = view;
    }

    /// <summary>The instances shown (kept ones first, in their previous order, then new ones in index order).</summary>
    public IReadOnlyList<ISubViewModel> Items => _items;

    /// <inheritdoc />
    protected override void Apply(ICollection? collection)
    {
        if (SceneObject.IsMissing(_view))
        {
            return;
        }

        _keys.Clear();
        _order.Clear();
        int length = collection?.Length ?? 0;
        for (int i = 0; i < length; i++)
        {
            Key key = KeyOf(collection!.GetItem(i));
            if (!_keys.ContainsKey(key))
            {
                _order.Add(key);
            }

            _keys[key] = i;
        }

        for (int n = _items.Count - 1; n >= 0; n--)
        {
            ISubViewModel instance = _items[n];
            IViewModel? data = instance.Data;
            Key key = KeyOf(data);
            if (_keys.TryGetValue(key, out int index) && ReferenceEquals(data, collection!.GetItem(index)))
            {
                _keys.Remove(key);
                _view.UpdateIndex(instance, index);
                continue;
            }

            _items.RemoveAt(n);
            _view.Release(instance);
        }

        for (int k = 0; k < _order.Count; k++)
        {
            if (_keys.TryGetValue(_order[k], out int index))
            {
                ISubViewModel? instance = _view.Retain(collection!, index);
                if (instance is not null)
                {
                    _items.Add(instance);
                }
            }
        }
    }

    private Key KeyOf(IViewModel? item)
    {
        PropertyKey key = _key;
        return new Key(key.Type, item?.LookupProperty(ref key));
    }

    /// <summary>An item's identity: its key property's int or text, by the key's kind.</summary>
    public readonly struct Key
    {
        internal readonly PropertyType _type;
        internal readonly int _int;
        internal readonly string? _string;

        /// <summary>Makes the key of <paramref name="property"/> read as <paramref name="type"/> (0 and none for other kinds).</summary>
        public Key(PropertyType type, IReactive? property)
        {
            _type = type;
            _int = type == PropertyType.Integer ? property.GetValueOrDefault(0) : 0;
            _string = type == PropertyType.String ? property.GetValueOrDefault<string?>(null) : null;
        }
    }

    /// <summary>Keys equal by kind, int and ordinal text; hashed by text, int or 0 by kind.</summary>
    public sealed class KeyComparer : IEqualityComparer<Key>
    {
        private KeyComparer()
        {
        }

        /// <summary>The one shared comparer.</summary>
        public static KeyComparer Instance { get; } = new();

        /// <inheritdoc />
        public bool Equals(Key x, Key y) => x._type == y._type && x._int == y._int && string.Equals(x._string, y._string, StringComparison.Ordinal);

        /// <inheritdoc />
        public int GetHashCode(Key obj) => obj._type switch
        {
            PropertyType.String => obj._string is null ? 0 : StringComparer.Ordinal.GetHashCode(obj._string),
            PropertyType.Integer => obj._int.GetHashCode(),
            _ => 0,
        };
    }
}
