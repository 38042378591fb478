using Korframe.Net.Pools;

namespace Korframe.Net.Sockets;

/// <summary>
/// A locked first-in first-out queue that hands work from any thread to another. Holds at most 50000 items: adding one
/// more silently drops the oldest. Items live in 32-slot nodes recycled through a pool, so a steady stream allocates nothing.
/// </summary>
public sealed class ThreadSafeQueue<T>
{
    /// <summary>The most items the queue keeps.</summary>
    public const int MaxItems = 50000;

    private const int NodeSize = 32;

    private readonly Pool<ArrayNode> _nodesPool = new();
    private readonly object _syncRoot = new();
    private ArrayNode _head;
    private ArrayNode _tail;
    private int _count;

    /// <summary>An empty queue with one node.</summary>
    public ThreadSafeQueue()
    {
        _head = _nodesPool.Get();
        _tail = _head;
    }

    /// <summary>The number of queued items (a snapshot; other threads may change it at once).</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>The number of linked nodes; for tests.</summary>
    internal int NodeCount
    {
        get
        {
            lock (_syncRoot)
            {
                int count = 0;
                for (ArrayNode? node = _head; node is not null; node = node.Next)
                {
                    count++;
                }

                return count;
            }
        }
    }

    /// <summary>Appends an item under the lock; drops the oldest when the queue would pass <see cref="MaxItems"/>.</summary>
    public void Add(T item)
    {
        lock (_syncRoot)
        {
            if (_tail.Hi == NodeSize)
            {
                ArrayNode node = _nodesPool.Get();
                _tail.Next = node;
                _tail = node;
            }

            _tail.Items[_tail.Hi++] = item;
            Interlocked.Increment(ref _count);
            if (Volatile.Read(ref _count) > MaxItems)
            {
                RemoveOldest();
            }
        }
    }

    /// <summary>Removes the oldest item; false (and the default value) when empty, without taking the lock.</summary>
    public bool TryTake(out T item)
    {
        if (Volatile.Read(ref _count) == 0)
        {
            item = default!;
            return false;
        }

        lock (_syncRoot)
        {
            if (Volatile.Read(ref _count) > 0)
            {
                item = RemoveOldest();
                return true;
            }
        }

        item = default!;
        return false;
    }

    private T RemoveOldest()
    {
        ArrayNode head = _head;
        T item = head.Items[head.Lo];
        head.Items[head.Lo] = default!;
        head.Lo++;
        Interlocked.Decrement(ref _count);
        if (head.Lo == head.Hi)
        {
            ArrayNode? next = head.Next;
            _nodesPool.Put(head);
            if (next is null)
            {
                ArrayNode fresh = _nodesPool.Get();
                _head = fresh;
                _tail = fresh;
            }
            else
            {
                _head = next;
            }
        }

        return item;
    }

    /// <summary>A node of 32 slots: <see cref="Lo"/> is the first unread slot, <see cref="Hi"/> the first free one.</summary>
    private sealed class ArrayNode : IPoolable
    {
        public readonly T[] Items = new T[NodeSize];
        public ArrayNode? Next;
        public int Lo;
        public int Hi;

        public void Strip()
        {
            Lo = 0;
            Hi = 0;
            Next = null;
        }
    }
}
