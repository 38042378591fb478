using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;
using Tolvane.Engine;

namespace Tolvane.App.Native;

public static partial class PlatformManagement
{
    /// <summary>Alternate app icons are not offered: always "". Writing only logs the request.</summary>
    public static string AlternateIcon
    {
        get => "";
        set => Log.Info("Change alternate icon to " + value);
    }

    /// <summary>How long the last notification was shown, in milliseconds, as the phone side counts it.</summary>
    public static long NotificationShownMilliseconds => RequireUtils().CallStatic<long>("getNotificationShowTime");

    /// <summary>Free disk space in bytes, asked of the phone side on this thread.</summary>
    public static long GetFreeDiskSpace() => RequireUtils().CallStatic<long>("getFreeDiskSpace");

    /// <summary>Queues a short toast on the native-services worker and returns.</summary>
    public static void ShowToast(string message)
    {
        INativeClass utils = RequireUtils();
        JniDispatcher.Dispatch(() => utils.CallStatic("showToast", message));
    }

    /// <summary>Queues the switch of the not-responding watchdog on the worker and returns.</summary>
    public static void EnableAnrWatchDog(bool enable) =>
        JniDispatcher.Dispatch(() =>
        {
            using INativeClass controller = LoadAnrController();
            controller.CallStatic(enable ? "enableWatchDog" : "disableWatchDog");
        });

    /// <summary>Asks the phone side, on this thread, to provoke a not-responding state; its answer is returned unchanged.</summary>
    public static long CauseAnr()
    {
        using INativeClass controller = LoadAnrController();
        return controller.CallStatic<long>("causeAnr");
    }

    /// <summary>Queues a fatal crash of the process on the worker (the test crash of crash reports).</summary>
    public static void CauseFatal()
    {
        INativeClass utils = RequireUtils();
        JniDispatcher.Dispatch(() => utils.CallStatic("crash"));
    }

    /// <summary>Queues the opening of the app's notification settings on the worker.</summary>
    public static void ShowNotificationSettings()
    {
        INativeClass utils = RequireUtils();
        JniDispatcher.Dispatch(() => utils.CallStatic("showNotificationSettings"));
    }

    /// <summary>The phone-side class <paramref name="className"/>, or null when there is none.</summary>
    public static INativeClass? LoadJavaClass(string className) => JniDispatcher.LoadJavaClass(className);

    private static INativeClass LoadAnrController() =>
        LoadJavaClass(AnrControllerClassName) ?? throw new NativeBridgeException($"The phone side has no class {AnrControllerClassName}.");

    private static INativeClass RequireUtils() =>
        UtilsJClass ?? throw new InvalidOperationException("PlatformManagement is not initialised: its start-up hook has not run.");
}
