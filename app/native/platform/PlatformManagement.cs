using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;
using Tolvane.Engine;

namespace Tolvane.App.Native;

/// <summary>
/// The phone and how the app was started: device and session facts read once at start-up and kept current by the
/// phone side's messages, four platform events, launch options and small platform services. Facts are readable
/// from any thread. Events are raised on the thread that delivered the message: subscribers that touch engine
/// objects hand their work over to the main thread.
/// </summary>
public static partial class PlatformManagement
{
    /// <summary>The phone-side library version this code speaks.</summary>
    public const string PluginVersion = "4.1.3";

    /// <summary>The phone-side class of the general platform services.</summary>
    public const string UtilsClassName = "com.quarrow.nativeservices.Utils";

    /// <summary>The phone-side class of the not-responding watchdog.</summary>
    public const string AnrControllerClassName = "com.quarrow.nativeservices.anr.ANRController";

    /// <summary>The phone-side class of the push and analytics vendor's app.</summary>
    public const string FirebaseAppClassName = "com.google.firebase.FirebaseApp";

    private static DeviceInfo _currentDevice = new();
    private static SessionInfo _currentSession = new();
    private static INativeClass? _utils;

    /// <summary>Raised with the new network type when the phone side reports a change.</summary>
    public static event Action<string?>? OnNetworkStateChanged;

    /// <summary>Raised with the error text of a platform failure (after it was written to the error log).</summary>
    public static event Action<string>? OnPlatformError;

    /// <summary>Raised with <see cref="CurrentDevice"/> after a configuration change was applied.</summary>
    public static event Action<DeviceInfo>? OnDeviceConfigurationChanged;

    /// <summary>Raised when the phone side warns of low memory.</summary>
    public static event Action? OnMemoryWarning;

    /// <summary>The device facts; defaults (display metrics of the engine's screen) until start-up.</summary>
    public static DeviceInfo CurrentDevice => Volatile.Read(ref _currentDevice);

    /// <summary>The session facts; library version "4.1.3" until start-up.</summary>
    public static SessionInfo CurrentSession => Volatile.Read(ref _currentSession);

    /// <summary>The kept handle of the phone side's <c>Utils</c> class; null before start-up.</summary>
    internal static INativeClass? UtilsJClass => Volatile.Read(ref _utils);

    /// <summary>
    /// Start-up hook, run once after the first scene loaded and before its first frame: the phone side's utility
    /// class, the push vendor's app, the device and session facts, the version check, the analytics session
    /// time-out and last the eight message routes. Facts the phone side sends malformed are dropped with one log
    /// line and start-up goes on with the defaults.
    /// </summary>
    public static void InternalInitialize()
    {
        INativeBridge bridge = NativeBridge.Current;
        INativeClass utils = bridge.RequireClass(UtilsClassName);
        Volatile.Write(ref _utils, utils);
        InitializeFirebaseApp(bridge);
        ReadSessionFacts(utils.CallStatic<string>("getSessionInfo"));
        CheckLibraryVersion();
        FirebaseAnalytics.Setup();
        MessageRouter.Register(MessageRoutes());
    }

    /// <summary>The routes the phone side's messages take, in registration order.</summary>
    internal static KeyValuePair<string, MessageDelegate>[] MessageRoutes() =>
    [
        new("OnMessage", FirebaseMessaging.OnMessageReceivedEvent),
        new("OnRegistered", FirebaseMessaging.OnTokenRegisteredEvent),
        new("OnDeleteMessages", FirebaseMessaging.OnMessageDeletedEvent),
        new("OnError", OnPlatformErrorEvent),
        new("OnNetworkChanged", OnNetworkStateChangedEvent),
        new("OnConfigurationChanged", OnConfigurationChangedEvent),
        new("OnDynamicLink", SessionInfo.DynamicLinkReceived),
        new("OnMemoryWarning", OnMemoryWarningEvent),
    ];

    /// <summary>Writes <paramref name="text"/> to the error log, then raises <see cref="OnPlatformError"/> with it.</summary>
    internal static void OnPlatformErrorEvent(string? text)
    {
        string error = text ?? "";
        Log.Error(error);
        Raise(OnPlatformError, error);
    }

    /// <summary>Forgets every fact, the class handle and the subscribers, as before the first use.</summary>
    internal static void ResetForTests()
    {
        Volatile.Write(ref _currentDevice, new DeviceInfo());
        Volatile.Write(ref _currentSession, new SessionInfo());
        Volatile.Write(ref _utils, null);
        OnNetworkStateChanged = null;
        OnPlatformError = null;
        OnDeviceConfigurationChanged = null;
        OnMemoryWarning = null;
    }

    private static void InitializeFirebaseApp(INativeBridge bridge)
    {
        INativeClass? firebaseApp = bridge.FindClass(FirebaseAppClassName);
        if (firebaseApp is null)
        {
            Log.Warning("[PlatformManagement] The push and analytics vendor's app is not available on this platform.");
            return;
        }

        using (firebaseApp)
        {
            INativeObject activity = bridge.GetCurrentActivity();
            try
            {
                firebaseApp.CallStatic("initializeApp", activity);
            }
            finally
            {
                activity.Dispose();
            }
        }
    }

    /// <summary>Raises a platform error unless the phone side reported exactly the version this code speaks.</summary>
    internal static void CheckLibraryVersion()
    {
        string version = CurrentSession.LibraryVersion;
        if (!string.Equals(version, PluginVersion, StringComparison.Ordinal))
        {
            OnPlatformErrorEvent("Plugin and native versions doesn't equals: " + PluginVersion + " and " + version);
        }
    }

    /// <summary>Calls every subscriber in subscription order; one that fails is logged and the rest still run.</summary>
    private static void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
