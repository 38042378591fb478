/*
 * Applies what the phone side reports about device and session to CurrentDevice and
 * CurrentSession. ReadSessionFacts replaces the whole set of device facts and fills the session,
 * while the network and configuration handlers change only the facts they concern and then raise
 * their event. The JSON handlers share one order: parse everything into locals, leave on a bad
 * message, and only then write, so a rejected message changes nothing. IsDesktopMode asks the
 * phone side through the bridge and serves both the session read and each configuration change.
 */
using System.Text.Json;
using Tolvane.App.Native.Bridge;
using Tolvane.Engine;

namespace Tolvane.App.Native;

public static partial class PlatformManagement
{
    /// <summary>Handler of "OnNetworkChanged": stores the network type, then raises <see cref="OnNetworkStateChanged"/>.</summary>
    internal static void OnNetworkStateChangedEvent(string? networkType)
    {
        // Stored before the event is raised, so a subscriber that reads CurrentDevice finds the
        // new type. A null type is stored as "unknown", but subscribers receive the null itself.
        CurrentDevice.Update(facts => facts with { NetworkType = networkType ?? "unknown" });
        Raise(OnNetworkStateChanged, networkType);
    }

    /// <summary>Handler of "OnMemoryWarning": raises <see cref="OnMemoryWarning"/>; the payload is dropped.</summary>
    internal static void OnMemoryWarningEvent(string? data) => Raise(OnMemoryWarning);

    /// <summary>
    /// Handler of "OnConfigurationChanged": multi-window mode and keyboard (absent means false), the display facts the
    /// message carries, the desktop-mode test, then <see cref="OnDeviceConfigurationChanged"/>. A message that is not
    /// such an object is dropped with one log line and the facts stay as they were.
    /// </summary>
    internal static void OnConfigurationChangedEvent(string? json)
    {
        bool multiWindow;
        bool qwerty;
        DisplayMetricsChange? metrics = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json ?? "null");
            JsonElement root = document.RootElement;
            // A missing payload was parsed as the text "null", so it arrives here together with a
            // literal JSON null. Both are reported as a platform error, unlike malformed messages,
            // which are only logged.
            if (root.ValueKind == JsonValueKind.Null)
            {
                OnPlatformErrorEvent("Failed to deserialize configuration data");
                return;
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The configuration is not a JSON object.");
            }

            multiWindow = NativeFacts.BoolOr(root, "inMultiWindowMode", false);
            qwerty = NativeFacts.BoolOr(root, "hasQwertyKeyboard", false);
            if (NativeFacts.Has(root, "displayMetrics", out JsonElement display))
            {
                metrics = NativeFacts.DisplayMetrics(display);
            }
        }
        catch (Exception exception) when (exception is JsonException or FormatException)
        {
            Log.Error($"[PlatformManagement] Dropped a configuration change: {exception.Message}");
            return;
        }

        // Asked before Update, because Update runs its delegate under the write lock and other
        // writers would wait for the bridge calls.
        bool desktopMode = IsDesktopMode();
        // The delegate builds on the facts it is handed, not on a copy read earlier, so a network
        // change made meanwhile on another thread is kept.
        CurrentDevice.Update(facts => facts with
        {
            InMultiWindowMode = multiWindow,
            HasQwertyKeyboard = qwerty,
            DisplayMetrics = metrics is { } change ? facts.DisplayMetrics.With(change) : facts.DisplayMetrics,
            IsSamsungDex = desktopMode,
        });
        Raise(OnDeviceConfigurationChanged, CurrentDevice);
    }

    /// <summary>Handler of "OnDynamicLink": the payload's "link" becomes the deep link; an "error" or neither is a platform error.</summary>
    internal static void OnDynamicLink(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            return;
        }

        string? link = null;
        string? error = null;
        try
        {
            JsonElement root = NativeFacts.ReadObject(data, "deep-link data");
            if (NativeFacts.Has(root, "link", out JsonElement linkValue))
            {
                // "link" wins when both keys are present, and "error" is then not read. A value
                // that is not a string is taken as its JSON text, so 5 becomes "5" and is left to
                // the URI check.
                link = NativeFacts.Text(linkValue);
            }
            else if (NativeFacts.Has(root, "error", out JsonElement errorValue))
            {
                error = NativeFacts.Text(errorValue);
            }
        }
        catch (Exception exception) when (exception is JsonException or FormatException)
        {
            Log.Error($"[PlatformManagement] Dropped a deep link: {exception.Message}");
            return;
        }

        if (link is null)
        {
            OnPlatformErrorEvent("Deep link failed: " + (error ?? "DataFormatException"));
            return;
        }

        // Relative text such as "shop/item" is refused here, and the session keeps the deep link
        // it had.
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? uri))
        {
            Log.Error("[PlatformManagement] Dropped a deep link that is not a valid URI.");
            return;
        }

        CurrentSession.DeepLink = uri;
    }

    /// <summary>Reads the session facts (null reads as "{}"); malformed facts are dropped whole with one log line.</summary>
    internal static void ReadSessionFacts(string? text)
    {
        // These locals hold the results until the whole message has been read; device and session
        // are written only after the try block.
        DeviceFacts device;
        long startTime;
        long? loadingTime;
        string version;
        string? deepLink = null;
        try
        {
            JsonElement map = NativeFacts.ReadObject(text ?? "{}", "session facts");
            // Starts from the engine's current screen, so display facts the message lacks come
            // from there and not from the device facts in force.
            var metrics = new DisplayMetrics();
            if (NativeFacts.Has(map, "displayMetrics", out JsonElement display))
            {
                metrics = metrics.With(NativeFacts.DisplayMetrics(display));
            }

            // The desktop flag and the cursor's lock get their reported values further down,
            // before Update publishes the record.
            device = new DeviceFacts(
                DeviceName: NativeFacts.TextOr(map, "deviceName", ""),
                OsVersion: NativeFacts.TextOr(map, "osVersion", "Unknown"),
                NetworkOperator: NativeFacts.TextOr(map, "networkOperator", "Unknown"),
                NetworkType: NativeFacts.TextOr(map, "networkType", "unknown"),
                SupportsAlternateIcons: NativeFacts.BoolOr(map, "supportsAlternateIcons", false),
                DisplayMetrics: metrics,
                InMultiWindowMode: NativeFacts.BoolOr(map, "inMultiWindowMode", false),
                HasQwertyKeyboard: NativeFacts.BoolOr(map, "hasQwertyKeyboard", false),
                Cursor: new CursorData(true, false),
                IsSamsungDex: false,
                DiskTotal: NativeFacts.NumberOrNumericTextOr(map, "totalSpace", 0),
                DiskFree: NativeFacts.NumberOrNumericTextOr(map, "freeSpace", 0));
            // Without a start time the current moment is used as a Windows file time, which counts
            // 100-nanosecond steps since 1601.
            startTime = NativeFacts.Integer(map, "startTime") ?? DateTime.UtcNow.ToFileTimeUtc();
            loadingTime = NativeFacts.Integer(map, "lifeTime");
            version = NativeFacts.TextOr(map, "libVersion", "0.0.0");
            // A deep link that is not a string is ignored, whereas a wrong kind in the boolean and
            // number facts drops the whole message.
            if (NativeFacts.Has(map, "deepLink", out JsonElement link) && link.ValueKind == JsonValueKind.String)
            {
                deepLink = link.GetString();
            }

            // Stays inside the try block because BoolOr can throw; a bad "pointerCaptured" must
            // drop the message like the other facts.
            device = device with { Cursor = new CursorData(true, NativeFacts.BoolOr(map, "pointerCaptured", false)) };
        }
        catch (Exception exception) when (exception is JsonException or FormatException)
        {
            Log.Error($"[PlatformManagement] Dropped the session facts: {exception.Message}");
            return;
        }

        device = device with { IsSamsungDex = IsDesktopMode() };
        // The old facts are ignored on purpose of the call: this is a full replacement, so
        // anything a network or configuration message stored earlier is overwritten.
        CurrentDevice.Update(_ => device);
        SessionInfo session = CurrentSession;
        session.StartTime = startTime;
        session.EngineLoadingTime = loadingTime ?? 0;
        session.LibraryVersion = version;
        // Checked after the other facts are applied, so an invalid link costs only itself and the
        // session's previous deep link stays.
        if (!string.IsNullOrEmpty(deepLink))
        {
            if (Uri.TryCreate(deepLink, UriKind.Absolute, out Uri? uri))
            {
                session.DeepLink = uri;
            }
            else
            {
                Log.Error("[PlatformManagement] Dropped the session's deep link: it is not a valid URI.");
            }
        }
    }

    /// <summary>Whether the phone runs in its vendor's desktop mode; false on any failure, since the fields exist only on some devices.</summary>
    private static bool IsDesktopMode()
    {
        try
        {
            using INativeObject activity = NativeBridge.Current.GetCurrentActivity();
            using var resources = (INativeObject?)activity.Call("getResources");
            using var configuration = (INativeObject?)resources?.Call("getConfiguration");
            using var configurationClass = (INativeClass?)configuration?.Call("getClass");
            // A null from any step of the chain above ends up here through the null-conditional
            // calls and reads as no desktop mode.
            if (configuration is null || configurationClass is null)
            {
                return false;
            }

            object? enabledValue = configurationClass.GetStaticField("SEM_DESKTOP_MODE_ENABLED");
            int enabled = enabledValue is int value ? value : 0;
            // The test against 0 matters: when the constant does not read as an int, enabled is 0,
            // and a mode of 0 would otherwise match it and report desktop mode.
            return enabled != 0 && configuration.GetField("semDesktopModeEnabled") is int mode && mode == enabled;
        }
        catch (Exception exception) when (exception is NativeBridgeException or InvalidCastException)
        {
            return false;
        }
    }
}
