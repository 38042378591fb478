using System.Collections.Concurrent;
using System.Net.NetworkInformation;
using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.SurveyMonkey;
using Tolvane.App.Native.Zendesk;
using Tolvane.Engine;

namespace Tolvane.App.Native.Phone;

/// <summary>
/// The phone-side native services library on the desktop, behind the same bridge: the same classes and operations,
/// answered from the running operating system where it can (device, session and display facts, network changes,
/// disk space) and with failure results where it cannot (help desk, surveys). Vibrations only record what they were
/// asked to play. Messages and call results reach the game on the library's own thread, as on a phone, so every
/// hand-over to the main thread is exercised. Thread-safe.
/// </summary>
public sealed class PhoneServicesLibrary : INativeBridge
{
    /// <summary>The version of this library, as it reports it in its session facts.</summary>
    public const string LibraryVersion = "4.1.3";

    /// <summary>Name of the thread that delivers messages and call results.</summary>
    public const string DeliveryThreadName = "Phone Services";

    internal const string HelpDeskUnavailable = "The help desk is not reachable on this platform.";
    internal const string SurveysUnavailable = "Surveys are not available on this platform.";

    private static readonly Lazy<PhoneServicesLibrary> SharedLibrary = new(static () => new PhoneServicesLibrary(watchNetwork: true));

    private readonly Dictionary<string, PhoneClass> _classes = new(StringComparer.Ordinal);
    private readonly BlockingCollection<Action> _deliveries = new();
    private readonly List<VibrationCall> _vibrations = [];
    private readonly List<string> _toasts = [];
    private readonly bool _watchNetwork;
    private IEngineMessageListener? _listener;
    private Action? _helpDeskScreen;
    private Thread? _deliveryThread;
    private int _attached;
    private int _detached;
    private int _watchDogEnabled;

    /// <summary>A library of its own (tests); the game uses <see cref="Shared"/>.</summary>
    internal PhoneServicesLibrary(bool watchNetwork = false)
    {
        _watchNetwork = watchNetwork;
        DefineCoreUtils();
        DefineUtils();
        DefineAnrController();
        DefineVibrations();
        DefineZendesk();
        DefineSurveyMonkey();
    }

    /// <summary>The library of this process, which the bridge uses unless another was put in place.</summary>
    public static PhoneServicesLibrary Shared => SharedLibrary.Value;

    /// <summary>The launching intent, key, value, key, value ...; null when the app was not launched by one.</summary>
    internal object?[]? LaunchIntent { get; set; }

    /// <summary>Every vibration call taken, in order; a copy.</summary>
    public IReadOnlyList<VibrationCall> Vibrations
    {
        get
        {
            lock (_vibrations)
            {
                return [.. _vibrations];
            }
        }
    }

    /// <summary>Toasts asked for, in order; a copy.</summary>
    public IReadOnlyList<string> Toasts
    {
        get
        {
            lock (_toasts)
            {
                return [.. _toasts];
            }
        }
    }

    /// <summary>
    /// Called, on the calling thread, whenever the help desk is asked to open one of its screens (help center, ticket
    /// form or list, article): the game shows its own note that support is not available here. Null shows nothing.
    /// </summary>
    public Action? HelpDeskScreen
    {
        get => Volatile.Read(ref _helpDeskScreen);
        set => Volatile.Write(ref _helpDeskScreen, value);
    }

    /// <summary>Whether the not-responding watchdog was last switched on.</summary>
    public bool WatchDogEnabled => Volatile.Read(ref _watchDogEnabled) != 0;

    /// <summary>Thread attachments and detachments taken so far.</summary>
    internal (int Attached, int Detached) Attachments => (Volatile.Read(ref _attached), Volatile.Read(ref _detached));

    /// <summary>The delivery thread, once a listener was registered.</summary>
    internal Thread? DeliveryThread => Volatile.Read(ref _deliveryThread);

    /// <inheritdoc />
    public INativeClass? FindClass(string className) => _classes.GetValueOrDefault(className);

    /// <inheritdoc />
    public INativeObject GetCurrentActivity() => new DesktopActivity();

    /// <inheritdoc />
    public void AttachCurrentThread() => Interlocked.Increment(ref _attached);

    /// <inheritdoc />
    public void DetachCurrentThread() => Interlocked.Increment(ref _detached);

    /// <summary>Sends the named message to the registered listener on the library's thread; dropped while none is registered.</summary>
    public void SendMessage(string? name, string? data) =>
        Deliver(() =>
        {
            IEngineMessageListener? listener = Volatile.Read(ref _listener);
            listener?.OnMessage(name, data);
        });

    /// <summary>Reports a change of the display (size, density, safe area) as a configuration change.</summary>
    public void ReportDisplay(ScreenFacts screen) => SendMessage("OnConfigurationChanged", DesktopDevice.ConfigurationJson(screen));

    /// <summary>Reports the end of an asynchronous call to <paramref name="callback"/> on the library's thread.</summary>
    private void Answer(IEngineAction? callback, string resultJson)
    {
        if (callback is not null)
        {
            Deliver(() => callback.Invoke(resultJson));
        }
    }

    private static string Failure(string error) => "{\"Success\":false,\"Error\":" + System.Text.Json.JsonSerializer.Serialize(error) + "}";

    private void Deliver(Action delivery)
    {
        StartDeliveryThread();
        _deliveries.Add(delivery);
    }

    private void StartDeliveryThread()
    {
        if (Volatile.Read(ref _deliveryThread) is not null)
        {
            return;
        }

        var thread = new Thread(RunDeliveries) { Name = DeliveryThreadName, IsBackground = true };
        if (Interlocked.CompareExchange(ref _deliveryThread, thread, null) is null)
        {
            thread.Start();
        }
    }

    private void RunDeliveries()
    {
        foreach (Action delivery in _deliveries.GetConsumingEnumerable())
        {
            try
            {
                delivery();
            }
            catch (Exception exception)
            {
                // The game's side failed: log it and keep delivering, as the phone's threads do.
                Log.Exception(exception);
            }
        }
    }

    private void OnNetworkAddressChanged(object? sender, EventArgs e) => SendMessage("OnNetworkChanged", DesktopDevice.NetworkType());

    private PhoneClass Define(string name)
    {
        var phoneClass = new PhoneClass(name);
        _classes.Add(name, phoneClass);
        return phoneClass;
    }

    private void DefineCoreUtils() =>
        Define("com.quarrow.nativeservices.core.CoreUtils")
            .Define("registerEngineMessageListener", [typeof(IEngineMessageListener)], args =>
            {
                bool first = Interlocked.Exchange(ref _listener, (IEngineMessageListener)args[0]!) is null;
                StartDeliveryThread();
                if (first && _watchNetwork)
                {
                    NetworkChange.NetworkAddressChanged += OnNetworkAddressChanged;
                }

                return null;
            })
            .Define("getJavaClass", [typeof(string)], args => FindClass((string)args[0]!));

    private void DefineUtils() =>
        Define("com.quarrow.nativeservices.Utils")
            .Define("getSessionInfo", [], _ => DesktopDevice.SessionInfoJson(LibraryVersion))
            .Define("getLaunchIntent", [], _ => LaunchIntent is { } intent ? (object?[])intent.Clone() : null)
            .Define("getNotificationShowTime", [], _ => 0L)
            .Define("getFreeDiskSpace", [], _ => DesktopDevice.Disk().Free)
            .Define("showToast", [typeof(string)], args =>
            {
                lock (_toasts)
                {
                    _toasts.Add((string?)args[0] ?? "");
                }

                Log.Info("[Toast] " + args[0]);
                return null;
            })
            .Define("crash", [], _ =>
            {
                Environment.FailFast("A fatal crash was asked for through the native services.");
                return null;
            })
            .Define("showNotificationSettings", [], _ =>
            {
                Log.Warning("[Utils] This platform has no notification settings for the app.");
                return null;
            });

    private void DefineAnrController() =>
        Define("com.quarrow.nativeservices.anr.ANRController")
            .Define("causeAnr", [], _ =>
            {
                Log.Warning("[ANRController] A not-responding state cannot be provoked on this platform.");
                return -1L;
            })
            .Define("enableWatchDog", [], _ => SetWatchDog(true))
            .Define("disableWatchDog", [], _ => SetWatchDog(false));

    private object? SetWatchDog(bool enabled)
    {
        Volatile.Write(ref _watchDogEnabled, enabled ? 1 : 0);
        Log.Info($"[ANRController] Watchdog switched {(enabled ? "on" : "off")}; this platform reports no not-responding states.");
        return null;
    }

    private void DefineVibrations() =>
        Define("com.quarrow.nativeservices.vibrations.Vibrations")
            .Define("vibrate", [typeof(long[]), typeof(int[]), typeof(int)], args => RecordVibration(new VibrationCall("vibrate", (long[])((long[])args[0]!).Clone(), (int[])((int[])args[1]!).Clone(), (int)args[2]!)))
            .Define("cancel", [], _ => RecordVibration(new VibrationCall("cancel", [], [], -1)));

    private object? RecordVibration(VibrationCall call)
    {
        lock (_vibrations)
        {
            _vibrations.Add(call);
        }

        return null;
    }

    private void DefineZendesk()
    {
        Define(AndroidZendeskImplementation.PluginClassName)
            .Define("initialize", [typeof(string), typeof(string), typeof(string)], _ => Unavailable("help desk"))
            .Define("setUserLocale", [typeof(string)], _ => null)
            .Define("setUserIdentity", [typeof(string)], _ => null)
            .Define("showHelpCenter", [typeof(string), typeof(string), typeof(string)], _ => ScreenUnavailable("help center"))
            .Define("showTicketForm", [typeof(string), typeof(string)], _ => ScreenUnavailable("ticket form"))
            .Define("showTicketList", [typeof(string)], _ => ScreenUnavailable("ticket list"))
            .Define("showArticle", [typeof(long), typeof(string), typeof(string), typeof(string)], _ => ScreenUnavailable("article"))
            .Define("registerDeviceToken", [typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[1], HelpDeskUnavailable))
            .Define("unregisterDeviceToken", [typeof(IEngineAction)], args => AnswerFailure(args[0], HelpDeskUnavailable))
            .Define("getUpdatesForDevice", [typeof(IEngineAction)], args => AnswerFailure(args[0], HelpDeskUnavailable));

        Define(AndroidZendeskRequestProvider.ProviderClassName)
            .Define("addComment", [typeof(string), typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[2], HelpDeskUnavailable))
            .Define("createRequest", [typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[1], HelpDeskUnavailable))
            .Define("getAllRequests", [typeof(IEngineAction)], args => AnswerFailure(args[0], HelpDeskUnavailable))
            .Define("getComments", [typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[1], HelpDeskUnavailable))
            .Define("getRequest", [typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[1], HelpDeskUnavailable))
            .Define("getRequestsByStatus", [typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[1], HelpDeskUnavailable))
            .Define("markRequestAsRead", [typeof(string), typeof(int)], _ => null)
            .Define("markRequestAsUnread", [typeof(string)], _ => null);
    }

    private void DefineSurveyMonkey() =>
        Define(AndroidSurveyMonkeyImplementation.UtilsClassName)
            .Define("scheduleSurvey", [typeof(string), typeof(int), typeof(string), typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[4], SurveysUnavailable))
            .Define(
                "scheduleSurvey",
                [typeof(int), typeof(string), typeof(string), typeof(string), typeof(long), typeof(long), typeof(long), typeof(IEngineAction)],
                args => AnswerFailure(args[7], SurveysUnavailable))
            .Define("showSurvey", [typeof(int), typeof(string), typeof(string), typeof(IEngineAction)], args => AnswerFailure(args[3], SurveysUnavailable));

    private object? AnswerFailure(object? callback, string error)
    {
        Log.Warning("[PhoneServices] " + error);
        Answer((IEngineAction?)callback, Failure(error));
        return null;
    }

    // Where the help desk would open a screen of its own, the player is told that there is none.
    private object? ScreenUnavailable(string what)
    {
        Unavailable(what);
        Volatile.Read(ref _helpDeskScreen)?.Invoke();
        return null;
    }

    // Arguments are never logged: the help desk's are account ids and player metadata.
    private static object? Unavailable(string what)
    {
        Log.Warning($"[ZendeskPlugin] The {what} cannot be opened: " + HelpDeskUnavailable);
        return null;
    }
}
