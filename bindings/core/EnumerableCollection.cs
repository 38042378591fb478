namespace Wirelace;

/// <summary>
/// A foreach over the items of an <see cref="ICollection"/> without allocation. The length is read at every step, so a
/// collection that shrinks during the walk ends it early.
/// </summary>
public readonly struct EnumerableCollection
{
    private readonly ICollection _collection;

    /// <summary>Walks <paramref name="collection"/>.</summary>
    public EnumerableCollection(ICollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        _collection = collection;
    }

    /// <summary>An enumerator before the first item.</summary>
    public Enumerator GetEnumerator() => new(_collection);

    /// <summary>The position of a walk over the items.</summary>
    public struct Enumerator : IEnumerator<IViewModel>
    {
        private readonly ICollection _collection;
        private int _index;

        internal Enumerator(ICollection collection)
        {
            _collection = collection;
            _index = -1;
        }

        /// <inheritdoc />
        public readonly IViewModel Current => _collection.GetItem(_index);

        readonly object System.Collections.IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext() => ++_index < _collection.Length;

        /// <inheritdoc />
        public void Reset() => _index = -1;

        /// <inheritdoc />
        public readonly void Dispose()
        {
        }
    }
}
