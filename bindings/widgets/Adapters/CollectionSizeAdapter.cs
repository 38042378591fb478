using Tolvane.Engine;

namespace Wirelace;

/// <summary>The number of items of a bound collection; notifies only when the count changes.</summary>
public sealed class CollectionSizeAdapter : IntegerPropertyAdapter
{
    [Authored]
    private CollectionBinding? _collection;

    /// <summary>The authored source.</summary>
    public CollectionBinding? Collection
    {
        get => _collection;
        set => _collection = value;
    }

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(_collection?.BoundCollection);

    /// <inheritdoc />
    protected override int Evaluate() => _collection?.BoundCollection?.Length ?? 0;
}
