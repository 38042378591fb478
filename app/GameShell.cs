using Tolvane.App.CrashReports;
using Tolvane.App.Native.Core;
using Tolvane.App.Native;
using Tolvane.App.Root;
using Tolvane.App.Sdk;
using Tolvane.App.States;
using Tolvane.Client;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Hosting;

namespace Tolvane.App;

/// <summary>
/// The game on one runtime: makes what the boot scene's assets hold (launch settings, the template list, the visual
/// databases, the game-settings source), boots the entry point, and runs the load-time initialisers of the native
/// services before the first frame. <see cref="Shutdown"/> ends it after the runtime quit. Main thread.
/// </summary>
internal sealed class GameShell
{
    private static int _nativeServicesStarted;

    private GameShell(ApplicationEntryPoint entryPoint, MatchViewComposition composition)
    {
        EntryPoint = entryPoint;
        Composition = composition;
    }

    public ApplicationEntryPoint EntryPoint { get; }

    public CompositionRoot Root => EntryPoint.Root!;

    /// <summary>The shaders, pipeline settings and templates the matches are drawn from (the --uri window's own).</summary>
    public MatchViewComposition Composition { get; }

    /// <summary>True once start-up gave up (no usable settings, no consent) and quit the application.</summary>
    public bool StartupFailed => Root.StateFactory.StartupFailure is not null;

    /// <summary>The state now running.</summary>
    public IControllerState State => Root.Controller.CurrentState;

    /// <summary>
    /// Boots the game on <paramref name="runtime"/> with <paramref name="sprites"/> (the window's, or generated). With
    /// <paramref name="askConsentInWindow"/> the player answers the data-protection agreement in a window; otherwise
    /// the SDK settings answer it.
    /// </summary>
    public static GameShell Boot(EngineRuntime runtime, UISpriteLibrary sprites, BuildFlags build, string? settingsUri = null, TimeSpan? settingsTimeout = null, bool askConsentInWindow = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sprites);
        Resources resources = runtime.Resources;
        HeadlessMatchLauncher.PrepareRuntime(runtime);

        MatchViewComposition composition = MatchViewComposition.Load(resources, sprites);
        var templates = new List<Template>(composition.Templates);
        templates.AddRange(LobbyTemplates.BuildAll(sprites, composition.Styles));
        var launchSettings = new AppLaunchSettings
        {
            GameHost = runtime.Templates.Get(GameHost.TemplateName).Root.GetComponent<GameHost>(),
            ConnectionParams = HeadlessMatchLauncher.DefaultConnection,
            TalloSettings = new TalloSettings(SdkSettings.Current, build.IsReleaseBuild),
        };
        var cdnSettings = settingsUri is null
            ? new CdnSettings(build)
            : new CdnSettings(build) { DevelopmentUri = settingsUri, ProductionUri = settingsUri };
        var platform = new ShellPlatform(runtime, build, sprites) { SettingsDownloadTimeout = settingsTimeout, AskConsentInWindow = askConsentInWindow };

        ApplicationEntryPoint entryPoint = ApplicationEntryPoint.Boot(
            runtime, launchSettings, new PrefabSettings(templates), GameDbLoader.Load(resources), cdnSettings, platform);

        // The native services' load-time initialisers: after the boot scene woke, before its first frame; once per process.
        if (Interlocked.Exchange(ref _nativeServicesStarted, 1) == 0)
        {
            CoreInitialization.Initialize();
            PlatformManagement.InternalInitialize();
            CrashlyticsInit.RegisterExceptionHandlers();
        }

        // The interface's safe-area fittings read the device facts of the native services.
        SafeAreaFacts.Source = new PlatformSafeAreaFacts();

        return new GameShell(entryPoint, composition);
    }

    /// <summary>After the runtime quit (the states were disposed and the profile saved): closes the log file and the SDK journal.</summary>
    public void Shutdown()
    {
        EntryPoint.LogProvider?.Dispose();
        SdkJournal.Shared.Dispose();
    }
}
