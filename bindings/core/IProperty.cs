namespace Wirelace;

/// <summary>An observable value that can be read.</summary>
public interface IProperty<out T> : IReactive
{
    /// <summary>The current value.</summary>
    T Value { get; }
}
