namespace Wirelace;

/// <summary>The source's items in reverse order; every source notice is passed on.</summary>
public sealed class CollectionInverseAdapter : CollectionAdapter
{
    /// <inheritdoc />
    protected override bool CheckChanges(ICollection? source) => true;

    /// <inheritdoc />
    protected override int GetLength(ICollection? source) => source?.Length ?? 0;

    /// <inheritdoc />
    protected override IViewModel GetItem(ICollection? source, int index) => source is null ? null! : source.GetItem(source.Length - 1 - index);
}
