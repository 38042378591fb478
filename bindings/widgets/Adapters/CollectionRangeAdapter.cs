using Tolvane.Engine;

namespace Wirelace;

/// <summary>At most a given number of the source's items from an offset.</summary>
/// <remarks>
/// Every source notice is passed on while the source is bound, not only those that change the window's length: an
/// item replaced or moved inside the window changes what the window shows, and an applicator that never hears of it
/// would keep showing the old item.
/// </remarks>
public sealed class CollectionRangeAdapter : CollectionAdapter
{
    [Authored]
    private int _offset;

    [Authored]
    private int _length;

    private int _currentLength;

    /// <summary>Sets the authored offset and length (template building).</summary>
    public void Configure(int offset, int length)
    {
        _offset = offset;
        _length = length;
    }

    /// <inheritdoc />
    protected override bool CheckChanges(ICollection? source)
    {
        int n = 0;
        if (source is not null)
        {
            int total = source.Length;
            n = _offset < total ? Math.Min(_offset + _length, total) - _offset : 0;
        }

        bool lengthChanged = n != _currentLength;
        _currentLength = n;
        return lengthChanged || source is not null;
    }

    /// <inheritdoc />
    protected override int GetLength(ICollection? source) => _currentLength;

    /// <inheritdoc />
    protected override IViewModel GetItem(ICollection? source, int index)
    {
        if (_currentLength == 0 || source is null || index >= _currentLength)
        {
            return null!;
        }

        return source.GetItem(index + _offset);
    }
}
