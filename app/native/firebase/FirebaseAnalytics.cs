using Tolvane.App.Native.Bridge;

namespace Tolvane.App.Native;

/// <summary>Calls named methods of the phone's analytics instance of the push and analytics vendor.</summary>
public static class FirebaseAnalytics
{
    /// <summary>The phone-side analytics class.</summary>
    public const string AnalyticsClassName = "com.google.firebase.analytics.FirebaseAnalytics";

    /// <summary>Analytics sessions end after ten minutes in the background.</summary>
    public const long SessionTimeoutMilliseconds = 600000;

    /// <summary>Sets the analytics session time-out; run by the platform start-up hook.</summary>
    public static void Setup() => CallAnalyticsMethodImpl("setSessionTimeoutDuration", [SessionTimeoutMilliseconds]);

    /// <summary>
    /// Calls <paramref name="methodName"/> on the analytics instance, on this thread. A missing class or instance is
    /// a platform error; a failure of the call itself propagates. Every handle taken is released.
    /// </summary>
    public static void CallAnalyticsMethodImpl(string methodName, object?[] args)
    {
        INativeClass? analytics = PlatformManagement.LoadJavaClass(AnalyticsClassName);
        if (analytics is null)
        {
            PlatformManagement.OnPlatformErrorEvent("firebase-analytics not imported");
            return;
        }

        INativeObject? activity = null;
        INativeObject? instance = null;
        try
        {
            activity = NativeBridge.Current.GetCurrentActivity();
            instance = analytics.CallStatic<INativeObject>("getInstance", activity);
            if (instance is null)
            {
                PlatformManagement.OnPlatformErrorEvent("Firebase analytcis not initialized");
                return;
            }

            instance.Call(methodName, args);
        }
        finally
        {
            instance?.Dispose();
            activity?.Dispose();
            analytics.Dispose();
        }
    }
}
