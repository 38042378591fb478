using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// One instance per item, rebuilt on every apply: every instance is released first to last, then one is retained per
/// item in order. With the default view's first-in, first-out pool an unchanged collection gets back the same instances
/// for the same positions.
/// </summary>
public sealed class SimpleCollectionApplicator : CollectionApplicator
{
    private readonly List<ISubViewModel> _items = new();

    [Authored]
    private CollectionView? _view;

    /// <summary>The authored view.</summary>
    public CollectionView? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>The instances shown, in item order.</summary>
    public IReadOnlyList<ISubViewModel> Items => _items;

    /// <inheritdoc />
    protected override void Apply(ICollection? collection)
    {
        if (SceneObject.IsMissing(_view))
        {
            return;
        }

        for (int i = 0; i < _items.Count; i++)
        {
            _view.Release(_items[i]);
        }

        _items.Clear();
        if (collection is null)
        {
            return;
        }

        int length = collection.Length;
        for (int i = 0; i < length; i++)
        {
            ISubViewModel? instance = _view.Retain(collection, i);
            if (instance is not null)
            {
                _items.Add(instance);
            }
        }
    }
}
