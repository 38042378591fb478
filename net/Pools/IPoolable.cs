namespace Korframe.Net.Pools;

/// <summary>An object that <see cref="Pool{T}"/> can reuse.</summary>
public interface IPoolable
{
    /// <summary>Clears the object before it is reused.</summary>
    void Strip();
}
