using System.Runtime.CompilerServices;

namespace Wirelace;

public sealed partial class TableNode
{
    /// <summary>
    /// A collection property: item records named by their slot in the table, in item order. <see cref="Insert"/> and
    /// <see cref="Remove"/> never notify; <see cref="Notify"/> and <see cref="Clear"/> notify once and then free the
    /// records removed since the last notice, in the order they were removed.
    /// </summary>
    public sealed class Collection : Reactive, IMutableCollection
    {
        internal int _schemaIndex;
        internal List<int> _itemIndices;
        private readonly List<int> _removedIndices = new();
        private ITableContext? _context;
        private ISchema? _schema;

        /// <summary>Makes an empty collection of items of prototype <paramref name="schemaIndex"/>.</summary>
        public Collection(int schemaIndex)
            : this(schemaIndex, new List<int>())
        {
        }

        internal Collection(int schemaIndex, List<int> itemIndices)
        {
            _schemaIndex = schemaIndex;
            _itemIndices = itemIndices;
        }

        /// <summary>The prototype index of the items.</summary>
        public int SchemaIndex => _schemaIndex;

        /// <inheritdoc />
        public int Length => _itemIndices.Count;

        /// <inheritdoc />
        public ISchema? Schema => _schema;

        internal List<int> ItemIndices => _itemIndices;

        internal List<int> RemovedIndices => _removedIndices;

        /// <inheritdoc />
        public IViewModel GetItem(int index)
        {
            if ((uint)index >= (uint)_itemIndices.Count)
            {
                ThrowIndex(index, _itemIndices.Count);
            }

            int slot = _itemIndices[index];
            return BoundContext.GetData(slot) ?? ThrowFreeSlot(slot);
        }

        /// <inheritdoc />
        public void Insert(int index, int count)
        {
            if ((uint)index > (uint)_itemIndices.Count)
            {
                ThrowIndex(index, _itemIndices.Count + 1);
            }

            ArgumentOutOfRangeException.ThrowIfNegative(count);
            ITableContext context = BoundContext;
            for (int k = 0; k < count; k++)
            {
                _itemIndices.Insert(index + k, context.AddData(_schemaIndex));
            }
        }

        /// <inheritdoc />
        public void Remove(int index, int count)
        {
            for (int k = count - 1; k >= 0; k--)
            {
                int position = index + k;
                if ((uint)position >= (uint)_itemIndices.Count)
                {
                    ThrowIndex(position, _itemIndices.Count);
                }

                _removedIndices.Add(_itemIndices[position]);
                _itemIndices.RemoveAt(position);
            }
        }

        /// <inheritdoc />
        public void Notify()
        {
            DispatchChanged();
            ClearGarbage();
        }

        /// <summary>Removes every item (last first), notifies once, then frees the removed records.</summary>
        public void Clear()
        {
            for (int i = _itemIndices.Count - 1; i >= 0; i--)
            {
                _removedIndices.Add(_itemIndices[i]);
            }

            _itemIndices.Clear();
            DispatchChanged();
            ClearGarbage();
        }

        /// <summary>Binds the collection to its table and its item prototype.</summary>
        public void UpdateReferences(ITableContext context)
        {
            _context = context;
            _schema = context.GetSchema(_schemaIndex);
        }

        internal Collection CloneIn(ITableContext context)
        {
            var items = new List<int>(_itemIndices.Count);
            for (int i = 0; i < _itemIndices.Count; i++)
            {
                items.Add(context.CloneData(_itemIndices[i]));
            }

            return new Collection(_schemaIndex, items);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void ThrowIndex(int index, int limit) =>
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The index must lie in 0..{limit - 1}.");

        // An item always owns its slot until the removal is notified; a free one means the collection and its table disagree.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static IViewModel ThrowFreeSlot(int slot) =>
            throw new InvalidOperationException($"Item slot {slot} of the table is free; no record lives there.");

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static ITableContext ThrowUnbound() =>
            throw new InvalidOperationException("The collection belongs to a record that is not bound to a table.");

        private ITableContext BoundContext => _context ?? ThrowUnbound();

        private void ClearGarbage()
        {
            if (_removedIndices.Count == 0)
            {
                return;
            }

            ITableContext context = BoundContext;
            for (int i = 0; i < _removedIndices.Count; i++)
            {
                context.RemoveData(_removedIndices[i]);
            }

            _removedIndices.Clear();
        }
    }
}
