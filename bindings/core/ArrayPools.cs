namespace Wirelace;

/// <summary>
/// The array pools of <see cref="ArrayPools{T}"/> keyed by an element type known only at run time. One instance per
/// element type and thread (<see cref="GetShared"/>).
/// </summary>
public sealed class ArrayPools
{
    [ThreadStatic]
    private static Dictionary<Type, ArrayPools>? t_shared;

    private readonly Dictionary<int, List<Array>> _poolsByLength = new();

    private ArrayPools(Type elementType)
    {
        ElementType = elementType;
        EmptyArray = Array.CreateInstance(elementType, 0);
        DefaultValue = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
    }

    /// <summary>The element type of the arrays.</summary>
    public Type ElementType { get; }

    /// <summary>The shared array of length 0.</summary>
    public Array EmptyArray { get; }

    /// <summary>The element default: a default-constructed value for value types, else null.</summary>
    public object? DefaultValue { get; }

    /// <summary>The pools of <paramref name="elementType"/> for the calling thread, made on first request.</summary>
    public static ArrayPools GetShared(Type elementType)
    {
        ArgumentNullException.ThrowIfNull(elementType);
        Dictionary<Type, ArrayPools> pools = t_shared ??= new Dictionary<Type, ArrayPools>();
        if (!pools.TryGetValue(elementType, out ArrayPools? shared))
        {
            shared = new ArrayPools(elementType);
            pools.Add(elementType, shared);
        }

        return shared;
    }

    /// <summary>An array of exactly <paramref name="length"/> default elements: a released one when there is one.</summary>
    public Array Retain(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0)
        {
            return EmptyArray;
        }

        if (_poolsByLength.TryGetValue(length, out List<Array>? pool) && pool.Count > 0)
        {
            Array array = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            return array;
        }

        return Array.CreateInstance(ElementType, length);
    }

    /// <summary>Clears <paramref name="array"/> (an array of <see cref="ElementType"/>) and keeps it for reuse.</summary>
    public void Release(Array array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.GetType().GetElementType() != ElementType)
        {
            throw new ArgumentException($"An array of {array.GetType().GetElementType()} does not belong to the pools of {ElementType}.", nameof(array));
        }

        if (array.Length == 0)
        {
            return;
        }

        Array.Clear(array);
        if (!_poolsByLength.TryGetValue(array.Length, out List<Array>? pool))
        {
            pool = new List<Array>();
            _poolsByLength.Add(array.Length, pool);
        }

        pool.Add(array);
    }
}
