using System.Numerics;

namespace Korframe.Net;

/// <summary>Bit arithmetic for choosing field widths.</summary>
public static class BitMath
{
    /// <summary>The number of significant bits of <paramref name="v"/>: 0 for 0, 1 for 1, 2 for 2 and 3, … 32 from 2^31 up.</summary>
    public static int CalcUsedBits(uint v)
    {
        // Smear the top bit downwards, then count.
        v |= v >> 1;
        v |= v >> 2;
        v |= v >> 4;
        v |= v >> 8;
        v |= v >> 16;
        return BitOperations.PopCount(v);
    }

    /// <summary>The smallest power of two strictly greater than <paramref name="v"/> (1 for 0, 8 for 4 and 5); 0 from 2^31 up.</summary>
    public static uint NextPOT(uint v)
    {
        int used = CalcUsedBits(v);
        return used >= 32 ? 0u : 1u << used;
    }
}
