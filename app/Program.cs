using Tolvane.App.Common.Net;
using Tolvane.App.Root;
using System.Runtime.InteropServices;
using Tolvane.Engine;
using Tolvane.App.Debug;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.UI;

namespace Tolvane.App;

/// <summary>The executable: starts the engine in a window, or headless with --headless.</summary>
internal static partial class Program
{
    internal const int ExitOk = 0;
    internal const int ExitFailure = 1;
    internal const int ExitUsage = 2;

    /// <summary>The game runs its frames at this rate.</summary>
    internal const int FrameRate = 30;

    private static int Main(string[] args)
    {
        PinCulture();
        return Run(args, Console.Error, Console.Out);
    }

    /// <summary>
    /// Texts are parsed and formatted in the invariant culture on every machine, so that "2,5" and "1e3" in a view model
    /// read the same whatever the player's regional settings.
    /// </summary>
    internal static void PinCulture()
    {
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
    }

    internal static int Run(IReadOnlyList<string> args, TextWriter errors) => Run(args, errors, TextWriter.Null);

    /// <summary>Runs the app; match status lines go to <paramref name="output"/>.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter errors, TextWriter output)
    {
        if (!AppOptions.TryParse(args, out AppOptions options, out string error))
        {
            errors.WriteLine(error);
            errors.WriteLine(AppOptions.Usage);
            return ExitUsage;
        }

        if (!TransportKey.TryApply(Environment.GetEnvironmentVariable(TransportKey.Variable), out string keyError))
        {
            errors.WriteLine(keyError);
            return ExitFailure;
        }

        // The game's entry point opens its own log file; a match run from a URI has none, so it opens one here.
        using Logging.LogProvider? matchLog = options.Uri is null ? null : new Logging.LogProvider(Sdk.SdkSettings.Current.DataFolder);
        try
        {
            if (options.Uri is not null && options.Headless)
            {
                return RunHeadlessMatch(options, output);
            }

            return options.Uri is null ? RunGame(options, errors, StaticSettings.Build) : RunWindowed(options, errors, output);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return ExitFailure;
        }
    }

    private static int RunWindowed(AppOptions options, TextWriter errors, TextWriter output)
    {
        var runtime = new EngineRuntime();
        using var driver = new WindowDriver(runtime, new WindowDriverOptions { TargetFrameRate = FrameRate, MaxFrames = options.Frames, ShowFrameCounter = !StaticSettings.Build.IsReleaseBuild });
        try
        {
            driver.Open();
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine($"{e.Message} Start a display server, or run with --headless to start without a window.");
            return ExitFailure;
        }

        MatchSession? session = null;
        LagometerDrawLayer? lagometer = null;
        MatchWindow? matchWindow = null;
        if (options.Uri is not null)
        {
            matchWindow = OpenMatchWindow(driver, runtime, options);
            session = matchWindow is null ? StartMatch(runtime, options, output) : StartMatch(runtime, options, output, matchWindow);
            UICanvas? canvas = matchWindow?.Stack.UiRoot.Canvas;
            lagometer = new LagometerDrawLayer(AddLagometer(runtime), driver.Input, canvas is null ? null : () => canvas.ScaleFactor);
            driver.AddLayer(lagometer);
        }

        using (OnInterrupt(driver.RequestQuit))
        {
            driver.Run();
        }

        // The picture is taken while a match view still shows its match; ending the match takes the view away.
        int exitCode = ExitOk;
        if (options.ScreenshotPath is not null && !SaveScreenshot(driver, options.ScreenshotPath))
        {
            exitCode = ExitFailure;
        }

        if (session is not null)
        {
            runtime.Quit();
            FinishMatch(runtime, session);
        }

        lagometer?.Dispose();
        matchWindow?.Dispose();
        Log.Info($"Stopped after {driver.FrameCount} frames.");
        return session is { Failed: true } ? ExitFailure : exitCode;
    }

    private static bool SaveScreenshot(WindowDriver driver, string path)
    {
        if (!driver.SaveScreenshot(path))
        {
            return false;
        }

        Log.Info($"Screenshot saved to '{Path.GetFullPath(path)}'.");
        return true;
    }

    /// <summary>Runs headless frames until the run's frame or time limit, Ctrl+C or SIGTERM.</summary>
    private static void RunHeadless(HeadlessDriver driver, AppOptions options)
    {
        using var interrupted = new CancellationTokenSource();
        if (options.Seconds > 0)
        {
            interrupted.CancelAfter(TimeSpan.FromSeconds(options.Seconds));
        }

        using (OnInterrupt(interrupted.Cancel))
        {
            driver.Run(options.Frames, interrupted.Token);
        }
    }

    /// <summary>
    /// Turns Ctrl+C, SIGTERM and SIGHUP (the terminal closed, the session ended) into a clean quit for as long as the
    /// returned handle lives.
    /// </summary>
    private static IDisposable OnInterrupt(Action requestQuit)
    {
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            requestQuit();
        };
        Console.CancelKeyPress += onCancel;
        Action<PosixSignalContext> onSignal = context =>
        {
            context.Cancel = true;
            requestQuit();
        };
        PosixSignalRegistration? term = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);
        PosixSignalRegistration? hangUp = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, onSignal);
        return new InterruptHandle(onCancel, term, hangUp);
    }

    private sealed class InterruptHandle(ConsoleCancelEventHandler onCancel, PosixSignalRegistration? term, PosixSignalRegistration? hangUp) : IDisposable
    {
        public void Dispose()
        {
            Console.CancelKeyPress -= onCancel;
            term?.Dispose();
            hangUp?.Dispose();
        }
    }
}
