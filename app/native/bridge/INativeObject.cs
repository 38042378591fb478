namespace Tolvane.App.Native.Bridge;

/// <summary>A handle of one phone-side object; disposing releases the handle.</summary>
public interface INativeObject : IDisposable
{
    /// <summary>Calls the instance operation <paramref name="method"/> on the calling thread; null for a void operation.</summary>
    object? Call(string method, params object?[] args);

    /// <summary>Reads the field <paramref name="field"/>; fails with <see cref="NativeBridgeException"/> when there is none.</summary>
    object? GetField(string field);
}
