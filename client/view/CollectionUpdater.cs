using System.Runtime.CompilerServices;
using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// The entity ids one follower shows, each with its view, reconciled with the follower's table every frame by a merge
/// of two ascending id sequences. The collection never makes or releases a view itself: it only calls the follower.
/// </summary>
/// <remarks>
/// Parallel arrays kept in id order stand in for a map: matching is one linear pass, and an insertion or removal moves
/// the tail by one place. A frame allocates nothing unless the arrays have to grow. Main thread only; the world must
/// not change while <see cref="ProcessUpdate"/> runs.
/// </remarks>
/// <typeparam name="T">The view type.</typeparam>
public sealed class CollectionUpdater<T> : ICollectionUpdater<T>
{
    private uint[] _entities;
    private T[] _views;
    private int _count;

    /// <summary>Makes an empty collection with room for <paramref name="capacity"/> views before it grows.</summary>
    public CollectionUpdater(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _entities = new uint[capacity];
        _views = new T[capacity];
    }

    /// <summary>Number of stored views.</summary>
    public int Count => _count;

    /// <summary>Length of the id and view arrays.</summary>
    public int Capacity => _entities.Length;

    /// <summary>The stored id at <paramref name="index"/> (0 to <see cref="Count"/> - 1), ascending.</summary>
    public uint EntityAt(int index) => _entities[index];

    /// <summary>The view stored at <paramref name="index"/>, parallel to <see cref="EntityAt"/>.</summary>
    public T ViewAt(int index) => _views[index];

    /// <inheritdoc />
    public void ProcessUpdate(IUpdateImplementer<T> updater)
    {
        ArgumentNullException.ThrowIfNull(updater);
        ITable? table = updater.GetTable();
        if (table is null)
        {
            return;
        }

        int rowCount = table.Count;
        int r = 0;
        int v = 0;
        while (r < rowCount)
        {
            if (v == _count)
            {
                AddRemainingRows(updater, table, r, v);
                return;
            }

            uint id = table.EntityAt(r).Id;
            while (_entities[v] < id)
            {
                OnEntityWasDeleted(updater, v);
                if (v == _count)
                {
                    AddRemainingRows(updater, table, r, v);
                    return;
                }
            }

            if (updater.HasEntityWithId(id, r))
            {
                if (_entities[v] == id)
                {
                    updater.Update(id, r, _views[v]);
                    v++;
                }
                else if (OnEntityWasAdded(updater, v, id, r))
                {
                    v++;
                }
            }

            // A stored view with this id that stopped qualifying stays at v and goes at the next, larger row or below.
            r++;
        }

        for (int i = v; i < _count; i++)
        {
            DisposeViewEntity(updater, i);
        }

        _count = v;
    }

    /// <inheritdoc />
    public void Dispose(IUpdateImplementer<T> updater)
    {
        ArgumentNullException.ThrowIfNull(updater);
        for (int i = 0; i < _count; i++)
        {
            DisposeViewEntity(updater, i);
        }

        _count = 0;
    }

    /// <inheritdoc />
    public T? GetById(uint entityId)
    {
        int index = Array.BinarySearch(_entities, 0, _count, entityId);
        if (index >= 0)
        {
            return _views[index];
        }

        LogWrongId();
        return default;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogWrongId() => Log.Warning("wrong entity id in collection updated");

    private void AddRemainingRows(IUpdateImplementer<T> updater, ITable table, int r, int v)
    {
        int rowCount = table.Count;
        for (; r < rowCount; r++)
        {
            if (OnEntityWasAdded(updater, v, table.EntityAt(r).Id, r))
            {
                v++;
            }
        }
    }

    private bool OnEntityWasAdded(IUpdateImplementer<T> updater, int viewIndex, uint entityId, int entityIndex)
    {
        if (!updater.HasEntityWithId(entityId, entityIndex))
        {
            return false;
        }

        CreationResult<T> result = updater.Factory(entityId, entityIndex);
        if (!result.IsCreated)
        {
            return false;
        }

        if (_count == _entities.Length)
        {
            Grow();
        }

        int tail = _count - viewIndex;
        if (tail > 0)
        {
            Array.Copy(_entities, viewIndex, _entities, viewIndex + 1, tail);
            Array.Copy(_views, viewIndex, _views, viewIndex + 1, tail);
        }

        _entities[viewIndex] = entityId;
        _views[viewIndex] = result.Result;
        _count++;
        updater.Update(entityId, entityIndex, result.Result);
        return true;
    }

    private void OnEntityWasDeleted(IUpdateImplementer<T> updater, int viewIndex)
    {
        updater.Dispose(_entities[viewIndex], _views[viewIndex]);
        int tail = _count - viewIndex - 1;
        if (tail > 0)
        {
            Array.Copy(_entities, viewIndex + 1, _entities, viewIndex, tail);
            Array.Copy(_views, viewIndex + 1, _views, viewIndex, tail);
        }

        _count--;
        _entities[_count] = 0;
        _views[_count] = default!;
    }

    private void DisposeViewEntity(IUpdateImplementer<T> updater, int index)
    {
        updater.Dispose(_entities[index], _views[index]);
        _entities[index] = 0;
        _views[index] = default!;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow()
    {
        // Single precision, as the growth steps 10, 30, 50, 75, 112, 168 come out of it.
        int capacity = (int)MathF.Max(1.5f * _count, _count + 20f);
        Array.Resize(ref _entities, capacity);
        Array.Resize(ref _views, capacity);
    }
}
