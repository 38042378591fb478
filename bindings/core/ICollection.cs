namespace Wirelace;

/// <summary>An observable list of item view models.</summary>
public interface ICollection : IReactive
{
    /// <summary>Number of items.</summary>
    int Length { get; }

    /// <summary>The schema of the items; null before the collection is bound.</summary>
    ISchema? Schema { get; }

    /// <summary>The view model of item <paramref name="index"/>; out-of-range error outside 0..Length−1.</summary>
    IViewModel GetItem(int index);
}
