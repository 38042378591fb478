namespace Tolvane.Engine.Rendering;

/// <summary>
/// An in-place sort with a struct comparer that allocates nothing (the framework's span sort boxes the comparer).
/// Not stable: comparers break ties themselves.
/// </summary>
public static class SpanSort
{
    private const int InsertionLimit = 16;

    /// <summary>Sorts <paramref name="items"/> in place by <paramref name="comparer"/>.</summary>
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (items.Length > InsertionLimit)
        {
            int pivot = Partition(items, comparer);
            // Recurse into the smaller side, loop on the larger: the stack stays logarithmic.
            if (pivot < items.Length - pivot)
            {
                Sort(items[..pivot], comparer);
                items = items[(pivot + 1)..];
            }
            else
            {
                Sort(items[(pivot + 1)..], comparer);
                items = items[..pivot];
            }
        }

        for (int i = 1; i < items.Length; i++)
        {
            T item = items[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static int Partition<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        int last = items.Length - 1;
        int middle = last / 2;
        // Median of three into the last slot as the pivot.
        if (comparer.Compare(items[0], items[middle]) > 0)
        {
            Swap(items, 0, middle);
        }

        if (comparer.Compare(items[0], items[last]) > 0)
        {
            Swap(items, 0, last);
        }

        if (comparer.Compare(items[middle], items[last]) < 0)
        {
            Swap(items, middle, last);
        }

        T pivot = items[last];
        int store = 0;
        for (int i = 0; i < last; i++)
        {
            if (comparer.Compare(items[i], pivot) < 0)
            {
                Swap(items, i, store++);
            }
        }

        Swap(items, store, last);
        return store;
    }

    private static void Swap<T>(Span<T> items, int a, int b) => (items[a], items[b]) = (items[b], items[a]);
}
