using Tolvane.App.Native.Phone;
using Tolvane.App.Root;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.App;

// The game itself (no --uri): boot, start-up states, lobby, matches and results in the window, or headless; the
// server build always runs headless. However the run ends (window closed, Esc, Ctrl+C, SIGTERM, --frames or
// --seconds), the runtime quits once: the current state is disposed and the profile saved before the process ends. A
// run that ended because start-up could not go on exits with the failure code; its reason is the one error it logged.
internal static partial class Program
{
    private static int RunGame(AppOptions options, TextWriter errors, BuildFlags build)
    {
        if (!build.IsServerBuild && (options.AdminAddress is not null || options.AdminPort is not null))
        {
            errors.WriteLine("--admin-address and --admin-port work with the server build only (-p:ServerBuild=true).");
            return ExitUsage;
        }

        return options.Headless || build.IsServerBuild ? RunGameHeadless(options, build) : RunGameWindowed(options, errors, build);
    }

    private static int RunGameHeadless(AppOptions options, BuildFlags build)
    {
        var runtime = new EngineRuntime();
        GameShell shell = GameShell.Boot(runtime, UISpriteFactory.CreateDefault(), build, options.SettingsUri);
        shell.Root.StateFactory.UseAdminAddress(options.AdminAddress, options.AdminPort);
        var driver = new HeadlessDriver(runtime, FrameRate);
        RunHeadless(driver, options);

        runtime.Quit();
        Log.Info($"Stopped after {driver.FramesRun} frames.");
        shell.Shutdown();
        return shell.StartupFailed ? ExitFailure : ExitOk;
    }

    private static int RunGameWindowed(AppOptions options, TextWriter errors, BuildFlags build)
    {
        var runtime = new EngineRuntime();
        // The frame limit is counted here, not by the driver: the screenshot is taken before the quit ends the state.
        using var driver = new WindowDriver(runtime, new WindowDriverOptions { TargetFrameRate = FrameRate, ShowFrameCounter = !build.IsReleaseBuild });
        try
        {
            driver.Open();
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine($"{e.Message} Start a display server, or run with --headless to start without a window.");
            return ExitFailure;
        }

        using GameWindow window = GameWindow.Open(driver, runtime, build, options, askConsentInWindow: true);
        using (OnInterrupt(driver.RequestQuit))
        {
            RunFrames(driver, runtime, options.Frames);
        }

        int exitCode = window.Shell.StartupFailed ? ExitFailure : ExitOk;
        if (options.ScreenshotPath is not null && !SaveScreenshot(driver, options.ScreenshotPath))
        {
            exitCode = ExitFailure;
        }

        runtime.Quit();
        Log.Info($"Stopped after {driver.FrameCount} frames.");
        window.Shell.Shutdown();
        return exitCode;
    }

    /// <summary>Runs window frames with the runtime's main-thread context until it quits or <paramref name="frames"/> (0: no limit) ran.</summary>
    private static void RunFrames(WindowDriver driver, EngineRuntime runtime, long frames)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(runtime.Context);
        try
        {
            while (driver.RunFrame() && (frames == 0 || driver.FrameCount < frames))
            {
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The game in an open window: the 3D layer under the interface, the keyboard beside the on-screen controls.</summary>
    internal sealed class GameWindow : IDisposable
    {
        private readonly WindowDriver _driver;
        private readonly UIWindowSetup _ui;
        private readonly RenderLayer _render;
        private readonly WindowDisplay _display;
        private readonly Action _pollDisplay;

        private GameWindow(WindowDriver driver, GameShell shell, UIWindowSetup ui, RenderLayer render, WindowDisplay display)
        {
            _driver = driver;
            Shell = shell;
            _ui = ui;
            _render = render;
            _display = display;
            _pollDisplay = () => display.Poll();
            driver.FrameStarting += _pollDisplay;
        }

        public GameShell Shell { get; }

        public UIWindowSetup Ui => _ui;

        /// <summary>The 3D layer the matches are drawn in.</summary>
        public RenderLayer Render => _render;

        /// <summary>Opens the game in <paramref name="driver"/>'s window; the player answers the agreement there when <paramref name="askConsentInWindow"/>.</summary>
        public static GameWindow Open(WindowDriver driver, EngineRuntime runtime, BuildFlags build, AppOptions? options = null, TimeSpan? settingsTimeout = null, bool askConsentInWindow = false)
        {
            UIWindowSetup ui = UIWindowSetup.Install(driver, runtime);

            // The native services read the window as their display from the start, and hear of every resize.
            UIScreen.Main.SetSize(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
            WindowDisplay display = new WindowDisplay(UIScreen.Main, PhoneServicesLibrary.Shared).Install();
            GameShell shell = GameShell.Boot(runtime, ui.Sprites, build, options?.SettingsUri, settingsTimeout, askConsentInWindow);
            shell.Root.GameFactory.ExtraControls = new KeyboardControls(ui.Events.Keyboard);
            RenderLayer render = MatchRenderLayer.Install(driver, ui, runtime, shell.Composition);
            return new GameWindow(driver, shell, ui, render, display);
        }

        public void Dispose()
        {
            _driver.FrameStarting -= _pollDisplay;
            _display.Dispose();
            _render.Dispose();
            _ui.Dispose();
        }
    }
}
