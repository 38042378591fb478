namespace Wirelace;

/// <summary>Slices of arrays.</summary>
public static class ArraySliceExtensions
{
    /// <summary>The whole array.</summary>
    public static ArraySlice<T> AsSlice<T>(this T[] array) => new(array, 0, array.Length);

    /// <summary>From <paramref name="offset"/> to the end.</summary>
    public static ArraySlice<T> AsSlice<T>(this T[] array, int offset) => new(array, offset, array.Length - offset);

    /// <summary>The <paramref name="length"/> elements from <paramref name="offset"/>.</summary>
    public static ArraySlice<T> AsSlice<T>(this T[] array, int offset, int length) => new(array, offset, length);

    /// <summary>The first <paramref name="length"/> elements.</summary>
    public static ArraySlice<T> TakeSlice<T>(this T[] array, int length) => new(array, 0, length);
}
