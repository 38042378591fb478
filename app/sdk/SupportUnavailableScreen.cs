using Tolvane.Client.UI;
using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// What the help desk's desktop stand-in shows where the help desk would open its own screens: a small window saying
/// that support is not available in this version, closed by its button. Asked for from any thread (the request is
/// handed to the main thread); its close is polled once per frame, as a per-frame service.
/// </summary>
public sealed class SupportUnavailableScreen : IUpdatable
{
    private readonly IWindowsStack _windows;
    private readonly MainThreadContext _mainThread;
    private readonly SendOrPostCallback _show;
    private ISupportUnavailableWindow? _window;

    public SupportUnavailableScreen(IWindowsStack windows, MainThreadContext mainThread)
    {
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(mainThread);
        _windows = windows;
        _mainThread = mainThread;
        _show = static state => ((SupportUnavailableScreen)state!).ShowNow();
    }

    /// <summary>The window, once it was asked for.</summary>
    public ISupportUnavailableWindow? Window => _window;

    /// <summary>Whether the window is up (and waits for its close).</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Shows the window on the main thread, in the next pump of its context.</summary>
    public void Show() => _mainThread.Post(_show, this);

    /// <inheritdoc />
    public void Update(float deltaTime)
    {
        if (!IsShowing || _window is null || !_window.Close.TryGet())
        {
            return;
        }

        IsShowing = false;
        _window.Hide();
        Log.Info("[ZendeskPlugin] The note that support is not available was closed.");
    }

    /// <inheritdoc />
    public void LateUpdate(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnQuit()
    {
    }

    /// <inheritdoc />
    public void OnPause(bool paused)
    {
    }

    private void ShowNow()
    {
        // A window disposed with the state that showed it is made anew; one still up is left as it is.
        if (_window is SupportUnavailableWindow { IsDisposed: true })
        {
            _window = null;
            IsShowing = false;
        }

        if (IsShowing)
        {
            return;
        }

        _window ??= _windows.GetWindow<ISupportUnavailableWindow>();
        if (_window is null)
        {
            Log.Error("[ZendeskPlugin] No window could be made to say that support is not available.");
            return;
        }

        IsShowing = true;
        _windows.ShowWindow(_window);
        Log.Info("[ZendeskPlugin] The player is told that support is not available in this version.");
    }
}
