using Tolvane.App.Native.Phone;

namespace Tolvane.App.Native.Bridge;

/// <summary>
/// The bridge the native services use. On this platform it is the desktop stand-in of the phone-side library,
/// made on first use; tests may put another one in place before the services start.
/// </summary>
public static class NativeBridge
{
    private static INativeBridge? _current;

    /// <summary>The bridge in force. Reading it makes the desktop library when none was set.</summary>
    public static INativeBridge Current
    {
        get
        {
            INativeBridge? current = Volatile.Read(ref _current);
            if (current is not null)
            {
                return current;
            }

            Interlocked.CompareExchange(ref _current, PhoneServicesLibrary.Shared, null);
            return _current!;
        }

        internal set => Volatile.Write(ref _current, value);
    }

    /// <summary>The named phone-side class; fails with <see cref="NativeBridgeException"/> when the phone side has none.</summary>
    public static INativeClass RequireClass(this INativeBridge bridge, string className)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        return bridge.FindClass(className) ?? throw new NativeBridgeException($"The phone side has no class {className}.");
    }

    /// <summary>Calls a static operation and casts its answer; a null answer gives the default of <typeparamref name="T"/>.</summary>
    public static T? CallStatic<T>(this INativeClass nativeClass, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(nativeClass);
        object? answer = nativeClass.CallStatic(method, args);
        return answer switch
        {
            null => default,
            T typed => typed,
            _ => throw new NativeBridgeException($"{nativeClass.Name}.{method} answered {answer.GetType().Name}, not {typeof(T).Name}."),
        };
    }
}
