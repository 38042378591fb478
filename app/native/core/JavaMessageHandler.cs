using Tolvane.App.Native.Bridge;
using Tolvane.Engine;

namespace Tolvane.App.Native.Core;

/// <summary>The message listener the phone side calls; forwards every message to <see cref="MessageRouter"/> on the delivering thread.</summary>
public sealed class JavaMessageHandler : IEngineMessageListener
{
    /// <summary>Registers one new listener with the phone side; a failure of the call propagates.</summary>
    public static void Register()
    {
        INativeClass coreUtils = NativeBridge.Current.RequireClass(JniDispatcher.CoreUtilsClassName);
        try
        {
            coreUtils.CallStatic("registerEngineMessageListener", new JavaMessageHandler());
        }
        finally
        {
            coreUtils.Dispose();
        }
    }

    /// <inheritdoc />
    public void OnMessage(string? message, string? data)
    {
        try
        {
            MessageRouter.RouteMessage(message, data);
        }
        catch (Exception exception)
        {
            // A handler's failure stays on this side: the phone side's thread must keep delivering.
            Log.Exception(exception);
        }
    }
}
