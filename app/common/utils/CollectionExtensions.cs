namespace Tolvane.App.Common.Utils;

/// <summary>Emptiness tests of collections.</summary>
public static class CollectionExtensions
{
    /// <summary>True when <paramref name="collection"/> is null or has no elements.</summary>
    public static bool IsNullOrEmpty<T>(this IReadOnlyCollection<T>? collection) => collection is null || collection.Count == 0;
}
