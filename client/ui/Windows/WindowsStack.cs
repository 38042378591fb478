/*
 * Owns the windows of the running state and moves each from loading to created to shown. GetWindow
 * queues a new window, Update polls the queue until all of it has loaded, and ShowWindow either
 * shows a loaded window at once or parks the request until Update can serve it. Update has to run
 * every frame for parked windows to appear.
 */
namespace Tolvane.Client.UI;

/// <summary>
/// Creates windows on first request, polls their loading once per frame, shows them in layers and disposes all of
/// them when an application state ends. Main thread only.
/// </summary>
public sealed class WindowsStack : IWindowsStack
{
    private readonly IWindowFactory _windowFactory;
    private readonly List<IWindow> _createdWindows = new();
    private readonly List<IWindow> _loadingWindows = new();
    private readonly List<IWindow> _waitShowingWindows = new();
    /// <summary>
    /// Counts ShowWindow calls since the last DisposeAll, including those that name their own
    /// layer.
    /// </summary>
    private int _layerIndex;
    private bool _isReady;

    public WindowsStack(IWindowFactory windowFactory)
    {
        ArgumentNullException.ThrowIfNull(windowFactory);
        _windowFactory = windowFactory;
    }

    public bool IsReady => _isReady;

    /// <summary>The windows created and loaded, in creation order.</summary>
    public IReadOnlyList<IWindow> CreatedWindows => _createdWindows;

    /// <summary>The windows still loading.</summary>
    public IReadOnlyList<IWindow> LoadingWindows => _loadingWindows;

    public T? GetWindow<T>(bool forceCreating = false)
        where T : class, IExtendedWindow
    {
        if (!forceCreating)
        {
            // Only loaded windows are searched; one still in the loading queue is not found, so a
            // request made before it has loaded creates another.
            for (int i = 0; i < _createdWindows.Count; i++)
            {
                if (_createdWindows[i] is T found)
                {
                    return found;
                }
            }
        }

        if (_windowFactory.CreateWindow<T>() is not T created)
        {
            return null;
        }

        // The cast requires every class in the factory's table to implement IWindow as well as its
        // own interface. Clearing the flag afterwards makes Update poll again.
        _loadingWindows.Add((IWindow)created);
        _isReady = false;
        return created;
    }

    public void ShowWindow(IExtendedWindow window, int layer = -1)
    {
        ArgumentNullException.ThrowIfNull(window);
        var target = (IWindow)window;
        // For example, after a reset, calls with no layer, with layer 5 and with no layer again
        // give 0, 5 and 2.
        target.Layer = layer < 0 ? _layerIndex : layer;
        _layerIndex++;
        if (_createdWindows.Contains(target) && !target.IsShown)
        {
            target.Show();
        }
        else
        {
            _waitShowingWindows.Add(target);
        }
    }

    public void Update(float deltaTime)
    {
        if (_isReady)
        {
            return;
        }

        // Stops at the first window that is still not ready, so later ones wait their turn and the
        // queue is moved over only as a whole.
        for (int i = 0; i < _loadingWindows.Count; i++)
        {
            IWindow window = _loadingWindows[i];
            if (!window.IsReady)
            {
                window.WaitAsyncLoadingComplete();
                if (!window.IsReady)
                {
                    return;
                }
            }
        }

        // The flag is set and the queue emptied before any Show runs, so a window that requests
        // another from its Show leaves the flag false and the new entry queued for the next frame.
        _isReady = true;
        for (int i = 0; i < _loadingWindows.Count; i++)
        {
            if (!_createdWindows.Contains(_loadingWindows[i]))
            {
                _createdWindows.Add(_loadingWindows[i]);
            }
        }

        _loadingWindows.Clear();
        // Runs backwards so that RemoveAt does not shift entries still to be visited; requests
        // appended by a Show land behind the current index.
        for (int i = _waitShowingWindows.Count - 1; i >= 0; i--)
        {
            IWindow window = _waitShowingWindows[i];
            if (_createdWindows.Contains(window) && !window.IsShown)
            {
                window.Show();
                _waitShowingWindows.RemoveAt(i);
            }
        }
    }

    public void LateUpdate(float deltaTime)
    {
    }

    public void OnQuit()
    {
    }

    public void OnPause(bool paused)
    {
    }

    public void DisposeAll()
    {
        for (int i = 0; i < _createdWindows.Count; i++)
        {
            _createdWindows[i].Dispose();
        }

        for (int i = 0; i < _loadingWindows.Count; i++)
        {
            _loadingWindows[i].Dispose();
        }

        // The waiting list only refers to windows, so it is cleared without disposing; those
        // obtained from GetWindow were disposed through the other two lists.
        _loadingWindows.Clear();
        _createdWindows.Clear();
        _waitShowingWindows.Clear();
        _layerIndex = 0;
    }
}
