namespace Korframe.Net;

/// <summary>A ring of values indexed by tick.</summary>
public interface IHistory<in T>
{
    /// <summary>Stores <paramref name="element"/> under <paramref name="tick"/>, unless the tick is older than the ring keeps.</summary>
    void Put(T element, int tick);
}
