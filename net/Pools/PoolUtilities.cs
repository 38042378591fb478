using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korframe.Net.Pools;

/// <summary>Size classes of the array pools: bucket <c>i</c> holds arrays of exactly <c>16 &lt;&lt; i</c> elements.</summary>
public static class PoolUtilities
{
    /// <summary>The smallest <c>i ≥ 0</c> with <c>16 &lt;&lt; i ≥ size</c> (0 for sizes up to 16).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int SelectBucketIndex(int size)
    {
        uint bits = (uint)(size - 1) >> 4;
        return bits == 0 ? 0 : 32 - BitOperations.LeadingZeroCount(bits);
    }

    /// <summary>The element count of every array of bucket <paramref name="binIndex"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetMaxSizeForBucket(int binIndex) => 16 << binIndex;
}
