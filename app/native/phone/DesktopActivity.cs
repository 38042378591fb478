using Tolvane.App.Native.Bridge;

namespace Tolvane.App.Native.Phone;

/// <summary>The desktop's stand-in for the app's activity: it offers no operations or fields.</summary>
internal sealed class DesktopActivity : INativeObject
{
    public object? Call(string method, params object?[] args) => throw new NativeBridgeException($"The desktop activity has no operation {method}.");

    public object? GetField(string field) => throw new NativeBridgeException($"The desktop activity has no field {field}.");

    public void Dispose()
    {
    }
}
