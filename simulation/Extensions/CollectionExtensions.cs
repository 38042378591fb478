using Tolvane.Engine;

namespace Tolvane.Simulation;

// Declared in the simulation's root namespace on purpose: code anywhere under Tolvane.Simulation
// then binds Shuffle and this class name here before System.Linq.Enumerable.Shuffle and
// System.Collections.Generic.CollectionExtensions, which would draw outside the game's generator.

/// <summary>
/// Random choice over sequences and lists. Every draw comes from the engine's global generator
/// (<see cref="GameRandom"/>), so a seeded generator replays the same choices.
/// </summary>
public static class CollectionExtensions
{
    /// <summary>
    /// One element of <paramref name="source"/> with equal chance, chosen in a single pass with one
    /// integer draw per element; default when the sequence is empty.
    /// </summary>
    public static T? RandomElement<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        T? pick = default;
        int count = 0;
        foreach (T item in source)
        {
            count++;
            // The element replaces the pick with chance 1/count; the first always does.
            if (GameRandom.Range(0, count) == 0)
            {
                pick = item;
            }
        }

        return pick;
    }

    /// <summary>
    /// The element at one integer draw in [0, Count); default, with no draw, when the list is empty.
    /// Allocates nothing.
    /// </summary>
    public static T? RandomElement<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>
    /// The elements ordered by a key in [0, 100) drawn for each one, by a stable sort. Lazy: nothing
    /// is drawn until enumerated, and every enumeration draws the keys again, so copy the result
    /// into a list when one fixed order is needed.
    /// </summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.OrderBy(static _ => GameRandom.Range(0, 100));
    }

    /// <summary>
    /// Removes and returns the element at one integer draw in [0, Count); default, with no draw,
    /// when the list is empty.
    /// </summary>
    public static T? TakeRandomElement<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            return default;
        }

        int index = GameRandom.Range(0, list.Count);
        T item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>
    /// One element chosen with chance its weight over the sum of all weights. Default when either
    /// list is empty or their counts differ. Element i costs i + 1 float draws; the last element
    /// takes no draw of its own, so a single element is returned without drawing and all-zero
    /// weights give the last element. Allocates nothing.
    /// </summary>
    public static T? WeightedRandomElement<T>(this IReadOnlyList<T> list, IReadOnlyList<float> weights)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(weights);
        int count = list.Count;
        if (count == 0 || weights.Count == 0 || weights.Count != count)
        {
            return default;
        }

        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            total += weights[i];
        }

        int index = 0;
        while (index < count - 1)
        {
            float draw = GameRandom.Range(0f, total);
            if (draw < weights[index])
            {
                break;
            }

            total -= weights[index];
            index++;
        }

        return list[index];
    }
}
