using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// An adapter offering a collection derived from a bound source without copying its items; the items are the source's,
/// so they share its item schema. The source is looked up on every call.
/// </summary>
public abstract class CollectionAdapter : Adapter, ICollection
{
    [Authored]
    private CollectionBinding? _collection;

    /// <summary>Makes the adapter.</summary>
    protected CollectionAdapter()
        : base(PropertyType.Collection)
    {
    }

    /// <summary>The authored source.</summary>
    public CollectionBinding? Collection
    {
        get => _collection;
        set => _collection = value;
    }

    /// <summary>Number of derived items.</summary>
    public int Length => GetLength(Source);

    ISchema? ICollection.Schema => _collection?.Schema;

    private ICollection? Source => _collection?.BoundCollection;

    /// <summary>The derived item at <paramref name="index"/>; none (null) where the rule gives none.</summary>
    public IViewModel GetItem(int index) => GetItem(Source, index);

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(Source);

    /// <inheritdoc />
    protected override bool CheckChanges() => CheckChanges(Source);

    /// <inheritdoc />
    protected override ISchema? GetNestedSchema(PropertyKey key) => key == Key ? _collection?.Schema : null;

    /// <summary>Recomputes after a source notice (<paramref name="source"/> may be none); true to pass the notice on.</summary>
    protected abstract bool CheckChanges(ICollection? source);

    /// <summary>Number of derived items of <paramref name="source"/>.</summary>
    protected abstract int GetLength(ICollection? source);

    /// <summary>The derived item <paramref name="index"/> of <paramref name="source"/>, or null.</summary>
    protected abstract IViewModel GetItem(ICollection? source, int index);
}
