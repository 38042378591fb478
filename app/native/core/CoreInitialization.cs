namespace Tolvane.App.Native.Core;

/// <summary>Start-up hook of the native-services core, run once after the first scene loaded and before its first frame.</summary>
public static class CoreInitialization
{
    /// <summary>Starts the worker, then registers the message listener with the phone side; a registration failure propagates.</summary>
    public static void Initialize()
    {
        JniDispatcher.Initialize();
        JavaMessageHandler.Register();
    }
}
