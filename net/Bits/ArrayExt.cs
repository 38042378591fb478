namespace Korframe.Net;

/// <summary>Searches over sorted id arrays.</summary>
public static class ArrayExt
{
    /// <summary>
    /// Searches the first <paramref name="length"/> entries of <paramref name="array"/>, sorted ascending as unsigned
    /// numbers: the index of an entry equal to <paramref name="value"/>, else the bitwise complement of the index where it
    /// would be inserted. Allocates nothing.
    /// </summary>
    public static int BinarySearch(uint[] array, int length, uint value)
    {
        ArgumentNullException.ThrowIfNull(array);
        if ((uint)length > (uint)array.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "The length exceeds the array.");
        }

        int low = 0;
        int high = length - 1;
        while (low <= high)
        {
            int mid = low + ((high - low) / 2);
            uint entry = array[mid];
            if (entry == value)
            {
                return mid;
            }

            if (entry < value)
            {
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return ~low;
    }
}
