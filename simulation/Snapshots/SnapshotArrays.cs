namespace Tolvane.Simulation;

/// <summary>The capacity rule of snapshot columns.</summary>
public static class SnapshotArrays
{
    /// <summary>Column capacities are multiples of this.</summary>
    public const int Granularity = 32;

    /// <summary>
    /// When <paramref name="array"/> is missing or shorter than <paramref name="size"/>, replaces it by a new array of
    /// <paramref name="size"/> raised to the next multiple of 32, without keeping the old contents; otherwise leaves it
    /// alone. Allocates only when it replaces.
    /// </summary>
    public static void Resize<T>(ref T[]? array, int size)
    {
        if (array is not null && array.Length >= size)
        {
            return;
        }

        int capacity = (size + Granularity - 1) / Granularity * Granularity;
        array = new T[capacity];
    }
}
