namespace Korframe.Net.Pools;

/// <summary>A pool of arrays of <typeparamref name="T"/>.</summary>
public abstract class ArrayPool<T>
{
    /// <summary>Returns an array of at least <paramref name="minimumLength"/> elements; callers use their own length, not the array's.</summary>
    public abstract T[] Rent(int minimumLength);

    /// <summary>Gives back an array rented from this pool; each rented array is given back exactly once.</summary>
    public abstract void Return(T[] array, bool clearArray);
}
