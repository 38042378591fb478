using System.Runtime.CompilerServices;

namespace Korframe.Ecs;

/// <summary>
/// In-place merges of entity arrays sorted by ascending id (compared unsigned). Each overwrites the front of
/// <c>keys0</c> with its result, never ahead of its read position, keeps ascending order and returns the
/// result's count. One linear pass over the inputs; allocation-free.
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

    /// <summary>The ids of <paramref name="keys0"/> that occur in both other arrays.</summary>
    public static int Intersect(Entity[] keys0, int count0, Entity[] keys1, int count1, Entity[] keys2, int count2)
    {
        if (count0 == 0 || count1 == 0 || count2 == 0) return 0;
        int i0 = 0, i1 = 0, i2 = 0, written = 0;
        while (i0 < count0)
        {
            uint target = keys0[i0].Id;
            i1 = SkipBelow(keys1, i1, count1, target);
            if (i1 == count1) break;
            uint id = keys1[i1].Id;
            if (id == target)
            {
                i2 = SkipBelow(keys2, i2, count2, target);
                if (i2 == count2) break;
                id = keys2[i2].Id;
                if (id == target)
                {
                    keys0[written++] = keys0[i0];
                    i0++;
                    i1++;
                    i2++;
                    continue;
                }
            }

            i0 = SkipBelow(keys0, i0 + 1, count0, id);
        }

        return written;
    }

    /// <summary>The ids of <paramref name="keys0"/> that occur in all three other arrays.</summary>
    public static int Intersect(
        Entity[] keys0, int count0, Entity[] keys1, int count1, Entity[] keys2, int count2, Entity[] keys3, int count3)
    {
        if (count0 == 0 || count1 == 0 || count2 == 0 || count3 == 0) return 0;
        int i0 = 0, i1 = 0, i2 = 0, i3 = 0, written = 0;
        while (i0 < count0)
        {
            uint target = keys0[i0].Id;
            i1 = SkipBelow(keys1, i1, count1, target);
            if (i1 == count1) break;
            uint id = keys1[i1].Id;
            if (id == target)
            {
                i2 = SkipBelow(keys2, i2, count2, target);
                if (i2 == count2) break;
                id = keys2[i2].Id;
                if (id == target)
                {
                    i3 = SkipBelow(keys3, i3, count3, target);
                    if (i3 == count3) break;
                    id = keys3[i3].Id;
                    if (id == target)
                    {
                        keys0[written++] = keys0[i0];
                        i0++;
                        i1++;
                        i2++;
                        i3++;
                        continue;
                    }
                }
            }

            i0 = SkipBelow(keys0, i0 + 1, count0, id);
        }

        return written;
    }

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
