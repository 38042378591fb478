using System.Runtime.CompilerServices;

namespace Korframe.Ecs;

/// <summary>
/// In-place merges of entity arrays sorted by ascending id (compared unsigned). Each overwrites the front of
/// <c>keys0</c> with its result, never ahead of its read position, keeps ascending order and returns the
/// result's count. Linear in the inputs (one pass per array intersected with); allocation-free.
/// </summary>
public static class Queries
{
    /// <summary>The ids of <paramref name="keys0"/> that also occur in <paramref name="keys1"/>.</summary>
    public static int Intersect(Entity[] keys0, int count0, Entity[] keys1, int count1)
    {
        if (count0 == 0 || count1 == 0) return 0;
        int i0 = 0, i1 = 0, written = 0;
        while (i0 < count0)
        {
            uint target = keys0[i0].Id;
            // Every cursor skips what is below the highest id seen; the run ends when one array runs out.
            i1 = SkipBelow(keys1, i1, count1, target);
            if (i1 == count1) break;
            uint id1 = keys1[i1].Id;
            if (id1 != target)
            {
                i0 = SkipBelow(keys0, i0 + 1, count0, id1);
                continue;
            }

            keys0[written++] = keys0[i0];
            i0++;
            i1++;
        }

        return written;
    }

    // Intersecting with several arrays is intersecting with each in turn: the result only shrinks, stays ascending and
    // is written in place, and each pass is the tight two-array merge above, ending as soon as an array runs out.

    /// <summary>The ids of <paramref name="keys0"/> that occur in both other arrays.</summary>
    public static int Intersect(Entity[] keys0, int count0, Entity[] keys1, int count1, Entity[] keys2, int count2) =>
        Intersect(keys0, Intersect(keys0, count0, keys1, count1), keys2, count2);

    /// <summary>The ids of <paramref name="keys0"/> that occur in all three other arrays.</summary>
    public static int Intersect(
        Entity[] keys0, int count0, Entity[] keys1, int count1, Entity[] keys2, int count2, Entity[] keys3, int count3) =>
        Intersect(keys0, Intersect(keys0, Intersect(keys0, count0, keys1, count1), keys2, count2), keys3, count3);

    /// <summary>The ids of <paramref name="keys0"/> that do not occur in <paramref name="keys1"/>.</summary>
    public static int Subtract(Entity[] keys0, int count0, Entity[] keys1, int count1)
    {
        int i0 = 0, i1 = 0, written = 0;
        while (i0 < count0 && i1 < count1)
        {
            uint a = keys0[i0].Id;
            uint b = keys1[i1].Id;
            if (a < b)
            {
                keys0[written++] = keys0[i0++];
            }
            else if (a == b)
            {
                i0++;
                i1++;
            }
            else
            {
                i1 = SkipBelow(keys1, i1 + 1, count1, a);
            }
        }

        int rest = count0 - i0;
        if (rest > 0)
        {
            if (written != i0) Array.Copy(keys0, i0, keys0, written, rest);
            written += rest;
        }

        return written;
    }

    /// <summary>The first position at or after <paramref name="cursor"/> whose id is not below <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SkipBelow(Entity[] keys, int cursor, int count, uint target)
    {
        while (cursor < count && keys[cursor].Id < target) cursor++;
        return cursor;
    }
}
