namespace Wirelace;

/// <summary>Collects subscription handles and disposes them together when it is released.</summary>
public interface ILifetime
{
    /// <summary>Keeps <paramref name="subscription"/> until the lifetime is released; returns the lifetime for chaining.</summary>
    ILifetime Retain(IDisposable? subscription);
}
