namespace Tolvane.App.Native.Bridge;

/// <summary>
/// A handle of one phone-side class. Operations are looked up by exact name and by their argument types
/// (<see cref="string"/>, <see cref="int"/>, <see cref="long"/>, <see cref="float"/>, <see cref="bool"/>, arrays
/// of those, callback proxies and phone-side objects); a call that matches no operation fails with
/// <see cref="NativeBridgeException"/>. Disposing releases the handle, not the class.
/// </summary>
public interface INativeClass : IDisposable
{
    /// <summary>The class's full name, such as "com.quarrow.nativeservices.Utils".</summary>
    string Name { get; }

    /// <summary>Calls the static operation <paramref name="method"/> on the calling thread; null for a void operation.</summary>
    object? CallStatic(string method, params object?[] args);

    /// <summary>Reads the static field <paramref name="field"/>; fails with <see cref="NativeBridgeException"/> when there is none.</summary>
    object? GetStaticField(string field);
}
