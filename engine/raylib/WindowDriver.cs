using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// Runs an <see cref="EngineRuntime"/> in a native window: each frame steps the runtime by the last
/// frame's duration, then clears, draws the registered <see cref="IDrawLayer"/>s and presents, paced
/// to the target frame rate. While it waits out a frame it keeps polling the window, so that every
/// press and release reaches <see cref="Input"/>, however short, and the last poll comes just before
/// the next frame starts. Closing the window (or the exit key) asks the runtime to quit; the
/// runtime's quit ends the loop. One window per process; every call but <see cref="RequestQuit"/>
/// belongs on the thread that opened the window.
/// </summary>
public sealed class WindowDriver : IDisposable
{
    private static int _windowsOpenInProcess;

    private readonly EngineRuntime _runtime;
    private readonly List<IDrawLayer> _layers = new();
    private readonly List<IDrawLayer> _layersToRemove = new();
    private volatile bool _quitRequestedFromOutside;
    private bool _drawing;
    private bool _ownsWindowSlot;
    private int _appliedFrameRate;
    private int _appliedVSyncCount;
    private int _appliedSleepTimeout = ApplicationSettings.SystemSetting;
    private readonly ScreenSleepGuard _screenSleep = new();
    private long _lastFrameStart;
    private long _nextFrameSlot;

    /// <summary>Creates a driver for <paramref name="runtime"/>; the window opens on <see cref="Open"/> or <see cref="Run"/>.</summary>
    public WindowDriver(EngineRuntime runtime, WindowDriverOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Options = options ?? new WindowDriverOptions();
        Options.Validate();
        _runtime = runtime;
    }

    /// <summary>Whether the screen is held awake now, as <see cref="ApplicationSettings.SleepTimeout"/> "never" asks where the desktop allows.</summary>
    public bool ScreenSleepHeld => _screenSleep.IsHeld;

    /// <summary>The options the window was (or will be) opened with.</summary>
    public WindowDriverOptions Options { get; }

    /// <summary>True between a successful <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Frames this driver has stepped and presented.</summary>
    public long FrameCount { get; private set; }

    /// <summary>What the window reported for the current frame (see <see cref="WindowInput"/>).</summary>
    public WindowInput Input { get; } = new();

    /// <summary>
    /// Raised at the start of every frame, before the runtime steps, once <see cref="Input"/> holds what the window
    /// reported since the last frame started: input sources read it here, and what they deliver is that frame's.
    /// </summary>
    public event Action? FrameStarting;

    /// <summary>Adds a layer drawn after those already added, from the next draw on. Adding one twice draws it twice.</summary>
    public void AddLayer(IDrawLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        _layers.Add(layer);
    }

    /// <summary>Removes the first occurrence of <paramref name="layer"/>; during a draw, after that draw ends. Returns whether it was present.</summary>
    public bool RemoveLayer(IDrawLayer layer)
    {
        if (!_layers.Contains(layer))
        {
            return false;
        }

        if (_drawing)
        {
            _layersToRemove.Add(layer);
        }
        else
        {
            _layers.Remove(layer);
        }

        return true;
    }

    /// <summary>
    /// Opens the native window. Throws <see cref="InvalidOperationException"/> naming the reason when no
    /// display is available or the window cannot be created, and when a window is already open in this process.
    /// </summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        if (Interlocked.CompareExchange(ref _windowsOpenInProcess, 1, 0) != 0)
        {
            throw new InvalidOperationException("A window is already open in this process; the native layer supports one.");
        }

        _ownsWindowSlot = true;
        // The probe's connection stays open until the window layer has its own: a display server
        // whose last client leaves resets and would drop the window's connection, which crashes the
        // native layer.
        string? missingDisplay = NativeDisplay.Hold(out IDisposable? displayHold);
        if (missingDisplay is not null)
        {
            ReleaseWindowSlot();
            throw new InvalidOperationException(missingDisplay);
        }

        bool ready;
        try
        {
            RaylibLog.Install();
            RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
            RaylibApi.SetConfigFlags(OpeningFlags());
            RaylibApi.InitWindow(Options.Width, Options.Height, Options.Title);
            ready = RaylibApi.IsWindowReady();
            if (ready)
            {
                FitAndShow();
            }
        }
        finally
        {
            displayHold?.Dispose();
        }

        if (!ready)
        {
            ReleaseWindowSlot();
            throw new InvalidOperationException(
                $"The window could not be opened ({Options.Width}x{Options.Height}): no usable display or OpenGL driver.");
        }

        // The driver paces the loop itself (polling the window while it waits); the window layer must not wait too.
        RaylibApi.SetTargetFPS(0);
        // The options open the window; from then on the game's application settings rule.
        _appliedFrameRate = _runtime.Application.TargetFrameRate = Options.TargetFrameRate;
        _appliedVSyncCount = _runtime.Application.VSyncCount = Options.VerticalSync ? 1 : 0;
        Input.WatchRawButtons();
        IsOpen = true;
        Log.Info($"Window opened: {RaylibApi.GetScreenWidth()}x{RaylibApi.GetScreenHeight()} at {Options.TargetFrameRate} fps.");
    }

    // A window that may have to shrink to its monitor opens hidden, so the player never sees it jump.
    private ConfigFlags OpeningFlags()
    {
        ConfigFlags flags = Options.VerticalSync ? ConfigFlags.VSyncHint : 0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.FitToMonitor)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        return flags;
    }

    // The monitor's size is known once the native layer is up: the window takes its fitted size in the middle of
    // its monitor, then shows.
    private void FitAndShow()
    {
        if (!Options.FitToMonitor)
        {
            return;
        }

        int monitor = RaylibApi.GetCurrentMonitor();
        int monitorWidth = RaylibApi.GetMonitorWidth(monitor);
        int monitorHeight = RaylibApi.GetMonitorHeight(monitor);
        (int width, int height) = Options.SizeFor(monitorWidth, monitorHeight);
        if (width != Options.Width || height != Options.Height)
        {
            RaylibApi.SetWindowSize(width, height);
            System.Numerics.Vector2 origin = RaylibApi.GetMonitorPosition(monitor);
            RaylibApi.SetWindowPosition((int)origin.X + ((monitorWidth - width) / 2), (int)origin.Y + ((monitorHeight - height) / 2));
            Log.Info($"Window fitted to its {monitorWidth}x{monitorHeight} monitor.");
        }

        RaylibApi.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// Opens the window if needed and runs frames until the runtime quits (window closed, exit key,
    /// <see cref="RequestQuit"/>, <see cref="WindowDriverOptions.MaxFrames"/> reached or game code).
    /// The runtime's main-thread context is installed on the calling thread for the whole loop. Leaves the
    /// window open so a last screenshot can be taken; <see cref="Close"/> or dispose closes it.
    /// </summary>
    public void Run()
    {
        Open();
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_runtime.Context);
        try
        {
            while (RunFrame())
            {
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs one frame: steps the runtime, draws and presents (the present waits to keep the target
    /// frame rate). Returns false, without stepping, once the runtime has quit. Allocates nothing itself.
    /// </summary>
    public bool RunFrame()
    {
        ThrowIfNotOpen();
        // Whatever arrived since the last poll (a caller may have idled between frames) belongs to this frame.
        PollWindow();
        if (_quitRequestedFromOutside || RaylibApi.WindowShouldClose())
        {
            _runtime.Quit();
        }

        if (_runtime.QuitRequested)
        {
            return false;
        }

        ApplyApplicationSettings();
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        float deltaTime = _lastFrameStart == 0 ? 0f : (float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameStart, frameStart).TotalSeconds;
        _lastFrameStart = frameStart;
        Input.BeginFrame();
        FrameStarting?.Invoke();
        _runtime.RunFrame(deltaTime);
        FrameCount++;
        DrawFrame(null);

        if (Options.MaxFrames > 0 && FrameCount >= Options.MaxFrames)
        {
            _runtime.Quit();
        }

        if (!_runtime.QuitRequested)
        {
            WaitOutFrame(frameStart);
        }

        return !_runtime.QuitRequested;
    }

    /// <summary>
    /// Saves the window's current picture as a PNG at <paramref name="path"/> (directories are created).
    /// Outside a draw it presents one more frame of the current state, without stepping the runtime, and
    /// captures it before presenting; from inside a layer's draw it captures what is drawn so far.
    /// Returns false, with an error logged, when the file cannot be written. Allocates the pixel copy.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ThrowIfNotOpen();
        string fullPath = Path.GetFullPath(path);
        try
        {
            string? directory = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot create the folder of '{fullPath}': {e.Message}");
            return false;
        }

        if (_drawing)
        {
            return Capture(fullPath);
        }

        return DrawFrame(fullPath);
    }

    /// <summary>Asks the loop to quit before its next frame. Safe from any thread (a console interrupt, for example).</summary>
    public void RequestQuit() => _quitRequestedFromOutside = true;

    /// <summary>Closes the window if open. The driver can open it again afterwards.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _screenSleep.Dispose();
        _appliedSleepTimeout = ApplicationSettings.SystemSetting;
        Input.StopWatching();

        // A window opened again starts its own frame clock: its first frame must not be handed the time it was closed.
        _lastFrameStart = 0;
        _nextFrameSlot = 0;
        RaylibApi.CloseWindow();
        ReleaseWindowSlot();
        Log.Info("Window closed.");
    }

    /// <summary>Closes the window.</summary>
    public void Dispose() => Close();

    private void ApplyApplicationSettings()
    {
        ApplicationSettings settings = _runtime.Application;
        if (settings.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = Math.Max(0, settings.TargetFrameRate);
        }

        if (settings.VSyncCount != _appliedVSyncCount)
        {
            _appliedVSyncCount = settings.VSyncCount;
            if (_appliedVSyncCount > 0)
            {
                RaylibApi.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RaylibApi.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (!settings.RunInBackground)
        {
            _runtime.SetPaused(!RaylibApi.IsWindowFocused());
        }

        if (settings.SleepTimeout != _appliedSleepTimeout)
        {
            _appliedSleepTimeout = settings.SleepTimeout;
            _screenSleep.Hold(_appliedSleepTimeout == ApplicationSettings.NeverSleep);
        }

        _screenSleep.Tick();
    }

    /// <summary>Draws one frame; captures it to <paramref name="screenshotPath"/> before presenting when given.</summary>
    private bool DrawFrame(string? screenshotPath)
    {
        bool saved = true;
        RaylibApi.BeginDrawing();
        _drawing = true;
        try
        {
            RaylibApi.ClearBackground(Options.ClearColor);
            for (int i = 0; i < _layers.Count; i++)
            {
                DrawLayer(_layers[i]);
            }

            if (Options.ShowFrameCounter)
            {
                FrameCounterLayer.Draw(FrameCount);
            }

            if (screenshotPath is not null)
            {
                saved = Capture(screenshotPath);
            }
        }
        finally
        {
            _drawing = false;
            // Presents, then polls the window once.
            RaylibApi.EndDrawing();
            Input.Gather();
            ApplyLayerRemovals();
        }

        return saved;
    }

    private void PollWindow()
    {
        RaylibApi.PollInputEvents();
        Input.Gather();
    }

    /// <summary>
    /// Waits for the next frame's slot, polling the window about every millisecond. Slots follow one another a period
    /// apart from the first frame on, so the rate holds on average however the sleeps round; a frame that overran by
    /// more than a period starts the schedule again from its own start instead of rushing to catch up.
    /// </summary>
    private void WaitOutFrame(long frameStart)
    {
        if (_appliedFrameRate <= 0)
        {
            _nextFrameSlot = 0;
            return;
        }

        long period = System.Diagnostics.Stopwatch.Frequency / _appliedFrameRate;
        long slot = _nextFrameSlot == 0 ? frameStart + period : _nextFrameSlot + period;
        if (slot < frameStart)
        {
            slot = frameStart + period;
        }

        _nextFrameSlot = slot;
        long oneAndHalfMilliseconds = System.Diagnostics.Stopwatch.Frequency * 3 / 2000;
        while (true)
        {
            long left = slot - System.Diagnostics.Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            if (left > oneAndHalfMilliseconds)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }

            PollWindow();
        }
    }

    private static void DrawLayer(IDrawLayer layer)
    {
        // One faulty layer must not take the window down: log it and go on with the rest.
        try
        {
            layer.Draw();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static bool Capture(string fullPath)
    {
        // Shapes and text wait in the batch until the present; flush them so the capture sees them.
        Rlgl.DrawRenderBatchActive();
        Image image = RaylibApi.LoadImageFromScreen();
        try
        {
            if (!RaylibApi.ExportImage(image, fullPath))
            {
                Log.Error($"Screenshot not saved: the image could not be written to '{fullPath}'.");
                return false;
            }
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }

        return true;
    }

    private void ApplyLayerRemovals()
    {
        if (_layersToRemove.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _layersToRemove.Count; i++)
        {
            _layers.Remove(_layersToRemove[i]);
        }

        _layersToRemove.Clear();
    }

    private void ReleaseWindowSlot()
    {
        if (_ownsWindowSlot)
        {
            _ownsWindowSlot = false;
            Volatile.Write(ref _windowsOpenInProcess, 0);
        }
    }

    private void ThrowIfNotOpen()
    {
        if (!IsOpen)
        {
            ThrowNotOpen();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowNotOpen() =>
        throw new InvalidOperationException("The window is not open: call Open or Run first.");
}
