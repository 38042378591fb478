using System.Globalization;
using Tolvane.App.Logging;
using Tolvane.App.States;
using Tolvane.Client;
using Tolvane.Engine;

namespace Tolvane.App.Root;

/// <summary>
/// The boot scene's entry component: when the boot scene wakes it, it creates the log provider, logs the wake and
/// builds the composition root from its four assets and the platform. Once per process.
/// </summary>
public sealed class ApplicationEntryPoint : SceneComponent
{
    /// <summary>The name of the boot scene's template and object.</summary>
    public const string BootObjectName = "ApplicationEntryPoint";

    /// <summary>What matches are launched with, and the analytics tokens.</summary>
    public AppLaunchSettings? LaunchSettings;

    /// <summary>The object templates.</summary>
    public PrefabSettings? PrefabSettings;

    /// <summary>The client's visual databases.</summary>
    public GameDb? GameDb;

    /// <summary>Where the game settings come from.</summary>
    public CdnSettings? CdnSettings;

    /// <summary>The engine, the build's flags and the interface sprites.</summary>
    public ShellPlatform? Platform;

    /// <summary>The log provider made on wake.</summary>
    [NotAuthored]
    public LogProvider? LogProvider { get; private set; }

    /// <summary>The root built on wake; kept only for the program and tests.</summary>
    [NotAuthored]
    public CompositionRoot? Root { get; private set; }

    /// <summary>
    /// Loads the boot scene: an object carrying an entry point with the given assets, woken at once, which builds
    /// everything. Returns the woken entry point.
    /// </summary>
    public static ApplicationEntryPoint Boot(
        EngineRuntime runtime, AppLaunchSettings launchSettings, PrefabSettings prefabSettings, GameDb gameDb, CdnSettings cdnSettings, ShellPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = new SceneObject(BootObjectName);
        ApplicationEntryPoint authored = root.AddComponent<ApplicationEntryPoint>();
        authored.LaunchSettings = launchSettings;
        authored.PrefabSettings = prefabSettings;
        authored.GameDb = gameDb;
        authored.CdnSettings = cdnSettings;
        authored.Platform = platform;
        SceneObject booted = runtime.Instantiate(new Template(BootObjectName, root));
        return booted.GetComponent<ApplicationEntryPoint>()!;
    }

    protected override void OnWake()
    {
        // Every run keeps its log in a file of its own in the data folder, beside the profile.
        LogProvider = new LogProvider(Sdk.SdkSettings.Current.DataFolder);
        ShellPlatform platform = Platform ?? throw new InvalidOperationException("The entry point has no platform.");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TOLVANE AWAKE {0}", SecondsSinceStart()));
        Root = new CompositionRoot(
            LogProvider,
            LaunchSettings ?? throw new InvalidOperationException("The entry point has no launch settings."),
            PrefabSettings ?? throw new InvalidOperationException("The entry point has no template list."),
            GameDb ?? throw new InvalidOperationException("The entry point has no game database."),
            CdnSettings ?? throw new InvalidOperationException("The entry point has no game-settings source."),
            platform);
    }

    /// <summary>Real seconds since the process started.</summary>
    private static float SecondsSinceStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return (float)(DateTime.Now - process.StartTime).TotalSeconds;
    }
}
