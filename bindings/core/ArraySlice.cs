namespace Wirelace;

/// <summary>
/// A view of part of an array, by reference. No bounds test of its own: an index outside the underlying array raises
/// the array's out-of-range error.
/// </summary>
public readonly struct ArraySlice<T>
{
    private readonly T[] _array;
    private readonly int _offset;

    /// <summary>The <paramref name="length"/> elements of <paramref name="array"/> from <paramref name="offset"/>.</summary>
    public ArraySlice(T[] array, int offset, int length)
    {
        _array = array;
        _offset = offset;
        Length = length;
    }

    /// <summary>Number of elements in the slice.</summary>
    public int Length { get; }

    /// <summary>The element <paramref name="index"/> of the slice (the caller keeps it below <see cref="Length"/>).</summary>
    public ref T this[int index] => ref _array[_offset + index];

    public static implicit operator ArraySlice<T>(T[] array) => new(array, 0, array.Length);

    /// <summary>The slice from <paramref name="offset"/> to the end.</summary>
    public ArraySlice<T> Take(int offset) => new(_array, _offset + offset, Length - offset);

    /// <summary>The <paramref name="length"/> elements from <paramref name="offset"/>.</summary>
    public ArraySlice<T> GetSubSlice(int offset, int length) => new(_array, _offset + offset, length);

    /// <summary>A new array holding the slice's elements.</summary>
    public T[] ToArray()
    {
        var copy = new T[Length];
        Array.Copy(_array, _offset, copy, 0, Length);
        return copy;
    }
}
