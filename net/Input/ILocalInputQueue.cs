namespace Korframe.Net;

/// <summary>The local player's queue, as the match loop stores the sampled input of a tick into it.</summary>
public interface ILocalInputQueue
{
    /// <summary>
    /// Stores the latest sampled input under <paramref name="tick"/> with the local frame time
    /// <paramref name="clientTime"/>; ticks at or below 0 are ignored. Allocates nothing.
    /// </summary>
    void CompressInputBuffer(int tick, float clientTime);
}
