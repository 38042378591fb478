namespace Wirelace;

/// <summary>An observable event that carries a value.</summary>
public interface IParameterizedEvent<in T> : IReactive
{
    /// <summary>Stores <paramref name="value"/> and notifies once, even when the value did not change.</summary>
    void Dispatch(T value);
}
