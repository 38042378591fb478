namespace Wirelace.Extensions;

/// <summary>
/// Filling and emptying mutable collections. None of these notifies: the caller calls
/// <see cref="IMutableCollection.Notify"/> once when done. Each returns the collection.
/// </summary>
public static class CollectionExtensions
{
    /// <summary>Appends one item and lets <paramref name="fill"/> set up its view model.</summary>
    public static IMutableCollection Append<T>(this IMutableCollection collection, T item, Action<T, IViewModel> fill)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(fill);
        int start = collection.Length;
        collection.Insert(start, 1);
        fill(item, collection.GetItem(start));
        return collection;
    }

    /// <summary>Appends one item per entry of <paramref name="items"/>, in order, each set up by <paramref name="fill"/>.</summary>
    public static IMutableCollection Append<T>(this IMutableCollection collection, IList<T> items, Action<T, IViewModel> fill)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(fill);
        int start = collection.Length;
        collection.Insert(start, items.Count);
        for (int k = 0; k < items.Count; k++)
        {
            fill(items[k], collection.GetItem(start + k));
        }

        return collection;
    }

    /// <summary>Appends one item per entry of <paramref name="items"/>, walking them in their order.</summary>
    public static IMutableCollection AppendReadonly<T>(this IMutableCollection collection, IReadOnlyCollection<T> items, Action<T, IViewModel> fill)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(fill);
        int start = collection.Length;
        collection.Insert(start, items.Count);
        int k = 0;
        foreach (T item in items)
        {
            fill(item, collection.GetItem(start + k++));
        }

        return collection;
    }

    /// <summary>Replaces every item by one per entry of <paramref name="items"/>; the old records are freed at the next notice.</summary>
    public static IMutableCollection Map<T>(this IMutableCollection collection, IList<T> items, Action<T, IViewModel> fill)
    {
        ArgumentNullException.ThrowIfNull(collection);
        collection.Remove(0, collection.Length);
        return collection.Append(items, fill);
    }

    /// <summary>Removes every item.</summary>
    public static IMutableCollection Clear(this IMutableCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        collection.Remove(0, collection.Length);
        return collection;
    }

    /// <summary>Removes item <paramref name="index"/>.</summary>
    public static IMutableCollection RemoveAt(this IMutableCollection collection, int index)
    {
        ArgumentNullException.ThrowIfNull(collection);
        collection.Remove(index, 1);
        return collection;
    }

    /// <summary>
    /// Arranges for the collection to be emptied (and, with <paramref name="notify"/>, notified) when
    /// <paramref name="lifetime"/> is released; nothing happens now.
    /// </summary>
    public static IMutableCollection ClearWith(this IMutableCollection collection, ILifetime lifetime, bool notify)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(lifetime);
        lifetime.Retain(DisposeAction.Create(() =>
        {
            collection.Clear();
            if (notify)
            {
                collection.Notify();
            }
        }));
        return collection;
    }

    /// <summary>A foreach adaptor over the items, allocating nothing.</summary>
    public static EnumerableCollection Enumerate(this ICollection collection) => new(collection);
}
