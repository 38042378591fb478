using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane.Simulation.Shell;

/// <summary>
/// Read-only lookup of records by id, built once from a sequence. A repeated id is refused at
/// construction; a missing id is logged and answered with default (null for reference records).
/// </summary>
/// <typeparam name="T">The record type.</typeparam>
public class CollectionProvider<T> where T : IDbElement
{
    private readonly Dictionary<uint, T> _settingsById;

    /// <summary>Indexes every element of <paramref name="elements"/> under its id.</summary>
    /// <exception cref="ArgumentException">Two elements share an id; the provider is not built.</exception>
    public CollectionProvider(IEnumerable<T> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        _settingsById = new Dictionary<uint, T>();
        foreach (T element in elements)
        {
            if (element is null)
            {
                ThrowNullElement();
            }

            if (!_settingsById.TryAdd(element.Id, element))
            {
                ThrowDuplicateId(element.Id);
            }
        }
    }

    /// <summary>Every record by id.</summary>
    public IReadOnlyDictionary<uint, T> SettingsById => _settingsById;

    /// <summary>
    /// The record with <paramref name="id"/>; when there is none, logs an error and returns default.
    /// Allocates nothing when the id is found.
    /// </summary>
    public T? GetSettings(uint id)
    {
        if (_settingsById.TryGetValue(id, out T? element))
        {
            return element;
        }

        LogMissing(id);
        return default;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogMissing(uint id) =>
        Log.Error($"Can't find {typeof(T).FullName} settings with id {id}");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowDuplicateId(uint id) =>
        throw new ArgumentException($"Two {typeof(T).FullName} elements share the id {id}.");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNullElement() =>
        throw new ArgumentException($"A {typeof(T).FullName} element is null.");
}
